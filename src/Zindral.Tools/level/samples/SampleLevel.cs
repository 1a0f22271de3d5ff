namespace Zindral.Tools.Level.Samples;

/// <summary>
/// A level drawn as text: <see cref="Rows"/> from the top row down to row 0, one character per cell
/// (see <see cref="SampleMap.Legend"/>), the backdrop number, and custom parameters for the records
/// of some characters.
/// </summary>
public sealed record SampleLevel(string Name, int Backdrop, string[] Rows)
{
    public IReadOnlyDictionary<char, float[]> Parameters { get; init; } = new Dictionary<char, float[]>();
}
