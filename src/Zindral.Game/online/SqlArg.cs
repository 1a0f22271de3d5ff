using System.Data;

namespace Zindral.Game.Online;

/// <summary>One typed parameter of a catalog statement: integers travel as integers, text as text.</summary>
public readonly record struct SqlArg(string Name, DbType Type, object Value)
{
    public static SqlArg Int(string name, int value) => new(name, DbType.Int32, value);
    public static SqlArg Long(string name, long value) => new(name, DbType.Int64, value);
    public static SqlArg Text(string name, string value) => new(name, DbType.String, value);
}
