using System.Collections.Concurrent;

namespace Zindral.Game.Online;

/// <summary>
/// Links that open the game, from the command line or from another "zindral open" handed over the
/// local socket. Any thread may post; the menu scene's level manager takes them on the main thread
/// each frame, so a link that arrived before the menu scene started is not lost.
/// </summary>
public static class LinkInbox
{
    private static readonly ConcurrentQueue<string> links = new();

    public static void Post(string link) => links.Enqueue(link);

    public static bool TryTake(out string link) => links.TryDequeue(out link!);

    public static void Clear() => links.Clear();
}
