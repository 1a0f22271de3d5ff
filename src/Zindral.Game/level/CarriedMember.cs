namespace Zindral.Game.Level;

/// <summary>
/// A top-level member of an existing level file other than "level": its quoted name and its value
/// exactly as they stood in the file, so that writing over the file keeps them byte for byte.
/// </summary>
internal readonly record struct CarriedMember(byte[] RawName, byte[] RawValue);
