namespace Zindral.Game.Editor;

/// <summary>A script that can't be read, or a step that can't be done as written (the message says which and why).</summary>
public sealed class EditorScriptException(string message) : Exception(message);
