using Zindral.Engine;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>The room client's log lines in the engine's log.</summary>
public sealed class EngineNetLog : INetLog
{
    public void Info(string message) => Log.Info(message);
    public void Warning(string message) => Log.Warning(message);
    public void Error(string message) => Log.Error(message);
}
