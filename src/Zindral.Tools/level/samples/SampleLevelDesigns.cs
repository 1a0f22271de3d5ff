namespace Zindral.Tools.Level.Samples;

/// <summary>
/// The sample levels shipped with the game, each small enough to play in a minute: a run-and-jump
/// course, ladders and water, ice with spring pads and one-way bridges, and a castle that mixes
/// everything with enemies and hazards, a run of traps to two keys, and a vault of treasures. Rows
/// run from the top down to row 0; see <see cref="SampleMap.Legend"/>.
/// </summary>
public static class SampleLevelDesigns
{
    public const int Forest = 1, Caves = 2, Castle = 3, SnowPeaks = 4;

    public static readonly SampleLevel MeadowRun = new("Meadow Run", Forest,
    [
        "............................................................",
        "..............................ccc...........................",
        "............................................................",
        "...........................ggggggg..........................",
        "......................c.....................................",
        "..............c.c.....=====...............ddd...............",
        "..........................................ggg..........D....",
        "...........ggggg.................cc.....ggggggg.......ggg...",
        "..P......ggggggg..............ggggggg..ggggggggg.....ggggg..",
        "gggggggggggggggggg....gggggggggggggggggggggggggggggg.ggggggg",
    ]);

    public static readonly SampleLevel LaddersAndWater = new("Ladders and Water", Caves,
    [
        "..........Hk............................................",
        "..........Hbbbbbbb......................................",
        "..........H.............................................",
        "..........H......................H.c.c..................",
        "..........H......................Hbbbbbbbb..............",
        "..........H......................H......................",
        "..P.......H..........c.c.c.......H...............D......",
        "sssssssssssssssssss~~~~~~~~sssssssssssssssssssssssss....",
        "sssssssssssssssssss~~~~~~~~sssssssssssssssssssssssss....",
        "ssssssssssssssssssssssssssssssssssssssssssssssssssssssss",
    ]);

    public static readonly SampleLevel IceAndSprings = new("Ice and Springs", SnowPeaks,
    [
        "........................................................",
        "..........ddd...........................................",
        "........======..........................................",
        "........................................................",
        "..................................................D.....",
        "..............................c.c.c.......------.nnnn...",
        "........................................................",
        "........................................................",
        "..P.......J..........M.......iiiiiiii..J................",
        "nnnnnnnnnnnnnnn...........nnnnnnnnnnnnnnnnnnnnnnnnnnnnnn",
        "nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn",
    ]);

    public static readonly SampleLevel CastleMix = new("Castle Mix", Castle,
    [
        "........Hk............................................................",
        "........Hbbbbbb.......................c.c.c...........................",
        "........H.............................------..........................",
        "........H.............................................................",
        "........H.....................bbbb..............................D.....",
        "........H...................................-----.......bbbbbbbbbb....",
        "........H...........................................................b.",
        "..P.....H...^^.C.....x..........e...................L...............b.",
        "sssssssssssssssssssssssssss..ssssssssssssssssss...........ssssssssssss",
        "sssssssssssssssssssssssssss..ssssssssssssssssss...........ssssssssssss",
        "ssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssss",
    ])
    {
        // A bigger, tougher and slower skeleton: scale, health, attack power, run speed.
        Parameters = new Dictionary<char, float[]> { ['e'] = [1.25f, 90f, 20f, 150f] },
    };

    /// <summary>One foe of each kind, each in its own stretch: a swordsman, an archer, a mage, a thrower and a zombie.</summary>
    public static readonly SampleLevel FightingFoes = new("Fighting Foes", Forest,
    [
        "......................................................................",
        "......................................................................",
        "g.........................................d...........................",
        "g........................................ggg..........................",
        "g..................................................................D..",
        "gP.........e..........g.......a.......g.......m......g.....t.....z.gg.",
        "gggggggggggggggggggggggggggggggggggggggggggggggggggggggggggggggggggggg",
    ]);


    /// <summary>Two keys behind every kind of hazard: spikes, a flame jet, a laser, a fireball, lava, poison and a pit crossed on a moving platform.</summary>
    public static readonly SampleLevel TrapsAndKeys = new("Traps and Keys", Castle,
    [
        "................................................................",
        "................................................................",
        "....................k...........................................",
        "..................-----.........................................",
        "..............p.................................................",
        "............bbbbb............................k..................",
        "..P.....^^................F....|...f........bbb.q...........D...",
        "ssssssssssssssssssssssssssssssssssssssvvvsssssssss.M....ssssssss",
        "ssssssssssssssssssssssssssssssssssssssssssssssssss......ssssssss",
    ]);

    /// <summary>Treasures to collect: coins, diamonds and chests, among crates to break, a box of glass, a metal crate and a barrel that explodes.</summary>
    public static readonly SampleLevel TreasureVault = new("Treasure Vault", Caves,
    [
        "................................................................",
        "................................................................",
        "..........................ddd...................................",
        "........................bbbbbbb.................................",
        "............c.c.c.....................x.........................",
        "..P..x..C..sssssss....G..........X...xx....B...C....p...c.c.c...",
        "ssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssss",
        "ssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssss",
    ]);

    public static IReadOnlyList<SampleLevel> All { get; } = [MeadowRun, LaddersAndWater, IceAndSprings, CastleMix, FightingFoes, TrapsAndKeys, TreasureVault];
}
