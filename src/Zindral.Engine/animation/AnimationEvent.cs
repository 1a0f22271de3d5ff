namespace Zindral.Engine;

/// <summary>
/// A call a clip makes when its time passes <see cref="Time"/>, once per loop: the method named
/// <see cref="FunctionName"/> on the components of the animator's object, taking no argument or one
/// string, float, int or <see cref="AnimationEvent"/>.
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, string? StringParameter = null, float FloatParameter = 0f, int IntParameter = 0);
