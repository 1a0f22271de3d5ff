using Zindral.Server;

// zindral-server: the level file server (HTTP + FTP doors over one directory), the catalog
// migrations and the real-time room service.
return await ServerCommands.RunAsync(args);
