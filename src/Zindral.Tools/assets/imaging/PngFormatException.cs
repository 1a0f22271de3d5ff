namespace Zindral.Tools.Assets;

/// <summary>A PNG file that this reader cannot take, with the reason in the message.</summary>
public sealed class PngFormatException(string message) : IOException(message);
