namespace Zindral.Server.Rooms;

/// <summary>
/// What <see cref="RelayBench"/> runs: rooms, clients per room, calls per second per client,
/// measured seconds, the threads that drive the clients (0: half the processors, at most 8), and
/// the rounds of echo then relay whose medians are reported.
/// </summary>
public sealed record RelayBenchSettings(int Rooms, int ClientsPerRoom, int Rate, double Seconds, int Drivers = 0, int Rounds = 1);
