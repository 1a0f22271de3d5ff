using Zindral.Tools;

// zindral-tools: level file tools, asset generation and operators' maintenance tools.
// Exit codes: 0 success, 2 bad input or usage (one line on stderr).
return ToolCommands.Run(args, Console.Out, Console.Error);
