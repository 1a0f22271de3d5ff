// zindral: the desktop game. Everything past parsing the command line lives in DesktopApp.
return Zindral.Desktop.DesktopApp.Run(args);
