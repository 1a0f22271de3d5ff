namespace Zindral.Engine;

/// <summary>Layer names by index (0..31); the physics collision matrix and ray masks use them.</summary>
public static class Layers
{
    private static readonly string?[] names = new string?[32];

    static Layers() => ResetToDefaults();

    public const int Default = 0;

    /// <summary>Names a layer; the game sets its layers once at start-up.</summary>
    public static void Define(int index, string name) => names[index] = name;

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int index) => index is >= 0 and < 32 ? names[index] ?? "" : "";

    /// <summary>A bit mask of the named layers (unknown names are ignored).</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static void ResetToDefaults()
    {
        Array.Clear(names);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}
