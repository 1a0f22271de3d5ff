namespace Zindral.Net.Protocol;

/// <summary>
/// The data a client sends with its connection attempt: protocol version, application key,
/// nickname and the random token that later proves its identity when it rejoins a room.
/// </summary>
public readonly record struct ConnectRequest(byte Version, string AppKey, string Nickname, byte[] UserToken)
{
    public const int MaxAppKeyBytes = 256;

    public void Write(WireWriter w) =>
        w.Reset().Byte(Version).String(AppKey, MaxAppKeyBytes).String(Nickname, ProtocolLimits.MaxNicknameChars * 4).Bytes(UserToken);

    public static ConnectRequest Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        byte version = r.Byte();
        if (version != ProtocolLimits.Version)
            return new ConnectRequest(version, "", "", []);
        string key = r.String(MaxAppKeyBytes);
        string nickname = r.String(ProtocolLimits.MaxNicknameChars * 4);
        byte[] token = r.Bytes(ProtocolLimits.UserTokenBytes).ToArray();
        r.End();
        return new ConnectRequest(version, key, nickname, token);
    }
}
