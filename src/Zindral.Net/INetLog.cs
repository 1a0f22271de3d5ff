namespace Zindral.Net;

/// <summary>Where the client writes its log lines; the game forwards them to its own log.</summary>
public interface INetLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
