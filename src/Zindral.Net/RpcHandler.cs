namespace Zindral.Net;

/// <summary>Runs a remote call registered on a <see cref="NetworkView"/> under its name.</summary>
public delegate void RpcHandler(RpcCall call);
