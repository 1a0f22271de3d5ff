// zindral: the desktop game.
return 0;
