namespace Zindral.Engine;

/// <summary>Where an <see cref="HttpRequest"/> is in its life.</summary>
public enum HttpRequestState
{
    /// <summary>Made, not sent yet.</summary>
    Created,
    /// <summary>Sent, not finished.</summary>
    Running,
    /// <summary>Answered with a status below 400 and, where a body was asked for, all of it.</summary>
    Succeeded,
    /// <summary>No answer, an HTTP error status, a broken or oversized body, or a local file error.</summary>
    Failed,
    /// <summary>Stopped by <see cref="HttpRequest.Abort"/> or with the object it was linked to.</summary>
    Aborted,
}
