namespace Zindral.Bench;

/// <summary>One benchmark: measures something and prints it beside a baseline measured in the same run.</summary>
public interface IBench
{
    string Name { get; }
    void Run(TextWriter output);
}
