namespace Zindral.Game.Online;

/// <summary>The progress of one HTTP transfer; the same object is handed to every callback of the transfer.</summary>
public sealed class TransferState
{
    public enum Status
    {
        Prepare = 0,
        Working = 1,
        Error = 2,
        Completed = 3,
    }

    public Status status = Status.Prepare;

    /// <summary>The request's progress, 0 to 1.</summary>
    public float progress;

    public override string ToString() => $"{status} {progress:0.00}";
}
