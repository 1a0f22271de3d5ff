namespace Zindral.Engine;

/// <summary>What a layer plays: the state, and how far (1 = once through its clip, more when looping).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
