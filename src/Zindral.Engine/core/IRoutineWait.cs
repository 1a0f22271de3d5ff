namespace Zindral.Engine;

/// <summary>
/// Something a routine can yield to wait for: the routine resumes on the first frame on which
/// <see cref="IsDone"/> is true (checked once per frame). Tweens, HTTP requests and scene loads are.
/// </summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}
