/*
 * Builds the ordered list of tower levels once, in code, and hands it out through All. Build calls
 * its local function Add one time per level; each call makes fresh settings, lets an optional
 * callback change them, picks colours by the level's place in the list and appends the finished
 * LevelDesign. The order of the Add calls is therefore data: inserting or removing one shifts the
 * index, and with it the palette lookup, of the levels after it. Patterns come from the statically
 * imported Patterns class and are combined by nesting their calls.
 */
using Orbfall.Game.Towers;
using static Orbfall.LevelForge.Patterns;

namespace Orbfall.LevelForge;

/// <summary>
/// The authored level designs, in play order. The first ten bring one idea each: one colour on a
/// solid tower, a second colour, falls, combos, the turn, a fourth colour, shells, the first
/// shield, the twist and a breather; the first four turn at half speed. Then wider towers, more
/// colours, two and three shells, square towers, twists and bulges, a shield every few levels,
/// and from the thirty-third on bricks, waves, ladders, spots and checkers, with a breather every
/// few levels. Designs made of many small runs stand on a belt, a ring whose hit drops what is
/// above it, so each level leaves a player room for misses with the ball supply it gets (the
/// tool's "hits" column: what a player who always takes the biggest clearing needs).
/// </summary>
public static class Designs
{
    /// <summary>
    /// Build runs once, when the type is initialised, and later reads return that same list with
    /// the same design objects. An exception in an Add call surfaces as a
    /// TypeInitializationException. FirstTurn has to stay a const: as a static readonly field
    /// declared below this line it would still be 0 while Build runs, and the first four levels
    /// would get that speed.
    /// </summary>
    public static IReadOnlyList<LevelDesign> All { get; } = Build();

    /// <summary>Turning speed of the first four levels, turns per second: half the template's, so a new player meets the turn (level five) only once colours, falls and combos are known.</summary>
    public const float FirstTurn = 0.02f;

    /// <summary>
    /// List indexes start at 0 while the summaries count from one, so "level five", the big blocks
    /// on the quicker turn, is index 4. A level appended just before the return leaves the existing
    /// indexes and palettes as they are.
    /// </summary>
    private static List<LevelDesign> Build()
    {
        var list = new List<LevelDesign>();

        // The notes tie height to shells: 13 rows go with one shell, 26 with two and 39 with
        // three, so the opening level's 52 makes four. A PerShell design names one pattern per
        // shell, so its height and its number of patterns have to change together.
        void Add(int width, int height, int colors, Pattern pattern, string note, Action<LevelSettings>? settings = null)
        {
            // A new object per level keeps one callback's changes out of the next level. Whatever
            // a callback leaves alone keeps the LevelSettings default.
            var s = new LevelSettings();
            // Null when the defaults are enough, as for the zig-zag level at index 5. It runs
            // before the design is constructed, so the constructor already receives the final
            // values.
            settings?.Invoke(s);
            // Count is read before the new level goes in, so it is that level's own index: 0 for
            // the first, 1 for the second. The range keeps the first entries of the palette, so
            // colors = 2 takes entries 0 and 1; colors must not exceed what that palette holds.
            list.Add(new LevelDesign(width, height, Palettes.ForLevel(list.Count)[..colors], pattern, s, note));
        }

        // --- Candy: first steps, one idea at a time, on a slow turn ---
        Add(20, 52, 1, (_, _) => 0, "one colour, solid to the core: any throw at it wins", s => s.TurnSpeed = FirstTurn);
        // Split takes the lower pattern first: the stripes stand under the rings, as the note
        // says.
        Add(20, 13, 2, Split(5, Stripes(10), Bands(4)), "a second colour: wide stripes under rings", s => s.TurnSpeed = FirstTurn);
        // Belt is a whole pattern of its own here; later levels put a belt under another pattern
        // by wrapping it in Belted.
        Add(24, 13, 3, Belt(5, 3, 6), "falls: hit the belt and everything above it drops", s => s.TurnSpeed = FirstTurn);
        // The last level at FirstTurn: 0.02 turns per second is 50 s for a full turn, against
        // about 17 s at the 0.06 of the next level.
        Add(30, 13, 3, Split(3, Stripes(6), Diagonal(8)), "combos: spiral bands on a striped skirt, hit after hit", s => s.TurnSpeed = FirstTurn);

        // --- Lagoon: the turn, more colours, a second shell, the first shield ---
        Add(30, 13, 3, Blocks(10, 5), "turning: big blocks on a quicker turn", s => s.TurnSpeed = 0.06f);
        // Without a callback the turn falls back to the default, 0.04 by FirstTurn's summary, so
        // this level turns more slowly than the one before it.
        Add(40, 13, 4, Split(4, Stripes(10), Zigzag(3, 2, 10, 20)), "a fourth colour: zig-zag bands on stripes");
        // PerShell lists its patterns from the outside in: the wide stripes are the outer shell,
        // the narrow ones the core.
        Add(30, 26, 3, PerShell(Stripes(10), Stripes(5)), "shells: wide stripes round a core of narrow ones");
        Add(30, 13, 3, Split(3, Stripes(5), Blocks(10, 3)), "the first shield, slow and open", s =>
        {
            // Pattern 0 is a real shield, so a level without one leaves this field unset instead
            // of writing 0.
            s.ShieldPattern = 0;
            s.ShieldRotateSpeed = 30f;
        });
        Add(40, 26, 4, Stripes(5), "twisted stripes", s => s.TwistFactor = 0.3f);
        Add(35, 26, 3, Split(3, Stripes(12), Chevrons(3, 12)), "a breather: wide chevrons on two shells");
        // Each square design has a width divisible by four, which lets the four sides share the
        // columns evenly: 24 gives six a side. Keep that when resizing one.
        Add(24, 26, 3, Split(3, Stripes(6), Chevrons(3, 12)), "two-shell square of chevrons", s => s.Type = TowerType.SQUARE);
        Add(40, 26, 3, Split(4, Stripes(8), Zigzag(3, 2, 8, 16)), "first bulge, shield", s =>
        {
            // Bulges are scaled to the shape: levels that keep the default type use 0.25 to 0.4,
            // while square ones stay at 0.05 or 0.06.
            s.ThicknessWave = 0.4f;
            s.ShieldPattern = 1;
            s.ShieldRotateSpeed = 35f;
        });
        Add(40, 26, 4, Split(3, Stripes(8), Chevrons(3, 10)), "five colours of chevrons, twisted", s => s.TwistFactor = 0.2f);
        Add(28, 26, 3, Split(3, Stripes(7), Chevrons(3, 14)), "square of chevrons turning a little every three rows", s =>
        {
            s.Type = TowerType.SQUARE;
            // Square towers that twist pair a small factor, 0.012 or 0.015 either way, with a
            // TwistStep that says how many rows pass between turns. The other twisted towers set
            // no step and use factors from 0.1 to 0.5.
            s.TwistFactor = 0.015f;
            s.TwistStep = 3;
        });

        // --- Grove: three shells, bulges with twists, more shields ---
        Add(40, 26, 3, Split(3, Stripes(10), Chevrons(3, 10)), "chevrons", s => s.TowerRotationSpeed = 0.25f);
        Add(45, 26, 4, Split(3, Stripes(9), Chevrons(3, 9)), "steep chevrons on stripes, twisted, shield", s =>
        {
            s.TwistFactor = 0.4f;
            s.ShieldPattern = 2;
            s.ShieldRotateSpeed = 40f;
        });
        Add(32, 26, 3, Split(3, Stripes(8), Chevrons(3, 16)), "square of chevrons with a gentle bulge", s =>
        {
            s.Type = TowerType.SQUARE;
            s.ThicknessWave = 0.06f;
            s.ThicknessWaveHeight = 0.5f;
        });
        // 39 rows make three shells, matching the three patterns; the spiral is the middle one.
        Add(40, 39, 3, PerShell(Split(3, Stripes(10), Chevrons(3, 10)), Diagonal(7), Split(3, Stripes(8), Chevrons(3, 8))), "three shells of chevrons round a spiral");
        Add(40, 26, 4, Split(3, Stripes(10), Chevrons(3, 10)), "gently waisted chevrons", s =>
        {
            s.ThicknessWave = 0.25f;
            s.ThicknessWaveHeight = 1f;
        });
        Add(36, 26, 4, Split(3, Stripes(6), Chevrons(3, 12)), "square of chevrons twisting every two rows, shield", s =>
        {
            s.Type = TowerType.SQUARE;
            s.TwistFactor = 0.015f;
            s.TwistStep = 2;
            s.ShieldPattern = 3;
            // The sign gives the direction, so this shield turns against the earlier ones. Shield
            // speeds in this list run from 25 to 60 in size.
            s.ShieldRotateSpeed = -40f;
        });
        Add(45, 39, 4, Split(3, Stripes(9), Chevrons(3, 9)), "three twisted shells of chevrons", s => s.TwistFactor = 0.25f);
        Add(40, 26, 4, Split(5, Stripes(5), Bands(2)), "rings over stripes", s => s.TowerRotationSpeed = 0.5f);
        // Size, colour count and pattern equal those of the gently waisted level above; the square
        // shape, the wave settings and the palette index make the difference.
        Add(40, 26, 4, Split(3, Stripes(10), Chevrons(3, 10)), "square of chevrons", s =>
        {
            s.Type = TowerType.SQUARE;
            s.ThicknessWave = 0.05f;
        });
        Add(50, 26, 4, Split(3, Stripes(10), Chevrons(3, 10)), "wide bulging chevrons, twisted, shield", s =>
        {
            s.TwistFactor = 0.1f;
            s.ThicknessWave = 0.3f;
            s.ShieldPattern = 4;
            s.ShieldRotateSpeed = 25f;
        });

        // --- Dusk: six colours, everything together ---
        Add(40, 39, 4, Split(3, Stripes(8), Zigzag(3, 3, 10)), "three shells, zig-zag, wavy", s =>
        {
            s.ThicknessWave = 0.35f;
            s.ThicknessWaveHeight = 1.5f;
        });
        // Belted wraps a finished pattern, so the blocks are described as if no belt were there.
        Add(44, 26, 4, Belted(2, Blocks(11, 5)), "square checker twisting every four rows, on a belt", s =>
        {
            s.Type = TowerType.SQUARE;
            s.TwistFactor = 0.012f;
            s.TwistStep = 4;
        });
        Add(50, 39, 5, PerShell(Split(3, Stripes(10), Chevrons(3, 10)), Diagonal(10), Split(3, Stripes(10), Chevrons(3, 10))), "three shells: chevrons round a twisted spiral", s => s.TwistFactor = 0.2f);
        // The 20 and 13 given to Diamonds each go exactly twice into this level's width of 40 and
        // height of 26.
        Add(40, 26, 5, Split(2, Stripes(8), Diamonds(20, 13, 4)), "diamonds, fast shield", s =>
        {
            s.ShieldPattern = 5;
            s.ShieldRotateSpeed = 60f;
        });
        Add(40, 26, 5, Split(3, Stripes(10), Chevrons(3, 10)), "square of chevrons twisting every row", s =>
        {
            s.Type = TowerType.SQUARE;
            s.TwistFactor = 0.012f;
            s.TwistStep = 1;
        });
        Add(45, 39, 5, Split(3, Stripes(9), Chevrons(3, 9)), "three bulging shells, twisted", s =>
        {
            s.TwistFactor = 0.2f;
            s.ThicknessWave = 0.4f;
        });
        Add(44, 26, 5, Split(3, Stripes(11), Chevrons(3, 11)), "square of chevrons twisting every three rows, bulge, shield", s =>
        {
            s.Type = TowerType.SQUARE;
            s.TwistFactor = 0.012f;
            s.TwistStep = 3;
            s.ThicknessWave = 0.06f;
            s.ShieldPattern = 2;
            s.ShieldRotateSpeed = -55f;
        });
        Add(55, 39, 5, PerShell(Split(3, Stripes(11), Chevrons(3, 11)), Diagonal(9), Split(3, Stripes(9), Chevrons(3, 9))), "the big one: three shells, twist and bulge, shield", s =>
        {
            s.TwistFactor = 0.5f;
            s.ThicknessWave = 0.4f;
            s.ShieldPattern = 3;
            s.ShieldRotateSpeed = 50f;
        });
        // --- Harbor: new shapes on the way to sixty: bricks, waves, ladders, spots ---
        Add(30, 13, 3, Spots(5, 2), "a breather: spots on one background colour, one hit drops the lot");
        Add(40, 26, 4, Belted(2, Bricks(12, 5)), "brick courses, each shifted half a brick, on a belt");
        Add(40, 26, 4, Waves(4, 2, 20), "rolling waves", s => s.TowerRotationSpeed = 0.8f);
        Add(44, 26, 5, Split(3, Stripes(8), Checker(11, 5, 1)), "square checker on a fine skirt, twisting every two rows, bulge", s =>
        {
            s.Type = TowerType.SQUARE;
            // A negative factor twists the other way, which the notes of later levels call a
            // counter twist.
            s.TwistFactor = -0.012f;
            s.TwistStep = 2;
            s.ThicknessWave = 0.06f;
        });
        Add(45, 26, 4, Checker(9, 4, 2), "checker, shield", s =>
        {
            s.ShieldPattern = 0;
            s.ShieldRotateSpeed = 45f;
        });
        // Belted goes round the whole PerShell, so the belt is applied to the combined pattern and
        // not to one shell's.
        Add(40, 39, 4, Belted(2, PerShell(Bricks(12, 5), Waves(5, 2, 16), Stripes(10))), "three shells: bricks over waves over stripes, on a belt");
        Add(36, 26, 5, Split(3, Stripes(6), Waves(3, 2, 12)), "square of waves twisting every two rows", s =>
        {
            s.Type = TowerType.SQUARE;
            s.TwistFactor = -0.012f;
            s.TwistStep = 2;
        });
        Add(50, 26, 5, Belted(2, Diagonal(12)), "spiral, counter twist, on a belt", s => s.TwistFactor = -0.15f);
        // Rings need no Belted: the bottom ring already does a belt's work, since hitting it
        // brings down what stands on it.
        Add(40, 26, 4, Bands(4), "a breather: rings, bring the bottom down", s => s.ThicknessWave = 0.3f);
        Add(45, 39, 5, Belted(2, Split(3, Stripes(9), Bricks(9, 3))), "three shells of bricks, glass shield, on a belt", s =>
        {
            s.ShieldPattern = 1;
            s.ShieldRotateSpeed = -50f;
        });

        // --- Orchard: harder mixes, more groups, faster shields ---
        Add(44, 26, 5, Belted(2, Checker(11, 3, 1)), "square checker, clamped, on a belt", s =>
        {
            s.Type = TowerType.SQUARE;
            // The levels that set Clamp are all square; the others keep the default wrap.
            s.Wrap = LevelImageWrap.Clamp;
            s.TwistFactor = 0.012f;
            s.TwistStep = 3;
        });
        Add(50, 26, 5, Belted(2, Split(2, Stripes(10), Waves(3, 3, 25))), "tall waves on a striped skirt, bulge, on a belt", s =>
        {
            s.ThicknessWave = 0.35f;
            s.ThicknessWaveHeight = 1.5f;
        });
        Add(40, 39, 5, PerShell(Ladder(10, 5), Diagonal(8), Chevrons(3, 10)), "ladders round a spiral round chevrons", s => s.TwistFactor = 0.2f);
        Add(35, 26, 3, Spots(7, 3), "a breather: big spots, slow turn", s => s.TowerRotationSpeed = 0.6f);
        Add(36, 26, 4, Belted(2, Bricks(12, 13)), "tall bricks, a slow open shield, on a belt", s =>
        {
            s.ShieldPattern = 0;
            s.ShieldRotateSpeed = 25f;
        });
        Add(40, 26, 5, Split(3, Stripes(5), Diamonds(20, 13, 3)), "square of diamonds", s =>
        {
            s.Type = TowerType.SQUARE;
            s.ThicknessWave = 0.05f;
        });
        Add(50, 39, 5, Belted(2, Waves(6, 2, 25)), "three shells of waves, twisted, on a belt", s => s.TwistFactor = 0.15f);
        // TowerRotationSpeed is a setting apart from TurnSpeed, which stays at its default here.
        // The notes call 1.3 fast and 0.6 slow.
        Add(45, 26, 5, Checker(5, 5, 2), "small checker, fast turn", s => s.TowerRotationSpeed = 1.3f);
        Add(44, 39, 5, Belted(2, PerShell(Stripes(11), Checker(11, 6, 1), Stripes(11))), "square of three shells, shield, on a belt", s =>
        {
            s.Type = TowerType.SQUARE;
            s.ShieldPattern = 4;
            s.ShieldRotateSpeed = -35f;
        });
        Add(55, 26, 5, Belted(2, Stripes(8)), "spiral pillars, twisted, bulging, on a belt", s =>
        {
            s.TwistFactor = 0.2f;
            s.ThicknessWave = 0.3f;
        });

        // --- Aurora: everything at once, with breathers ---
        Add(40, 26, 4, Ladder(5, 4), "a breather: narrow pillars under rings");
        Add(50, 39, 5, PerShell(Waves(5, 2, 25), Bricks(12, 4), Diagonal(12)), "waves, bricks and a spiral, shield", s =>
        {
            s.ShieldPattern = 5;
            s.ShieldRotateSpeed = 40f;
        });
        Add(40, 26, 5, Belted(2, Checker(8, 3, 1)), "square checker twisting every row, on a belt", s =>
        {
            s.Type = TowerType.SQUARE;
            s.TwistFactor = 0.012f;
            s.TwistStep = 1;
            s.Wrap = LevelImageWrap.Clamp;
        });
        Add(50, 26, 5, Belted(2, Bricks(8, 3)), "fine bricks on a slow turn, on a belt", s =>
        {
            // The only level that sets both speeds, so retuning its slow turn means looking at the
            // two together. The TurnSpeed below is three quarters of the default 0.04.
            s.TowerRotationSpeed = 0.7f;
            s.TurnSpeed = 0.03f;
        });
        Add(45, 39, 5, Belted(2, PerShell(Stripes(10), Stripes(8), Waves(4, 2, 15))), "pillars round pillars round waves, counter twist, bulge, on a belt", s =>
        {
            s.TwistFactor = -0.2f;
            s.ThicknessWave = 0.35f;
        });
        Add(36, 26, 5, Belted(2, Checker(9, 13, 1)), "square of shifted pillars, clamped, shield, on a belt", s =>
        {
            s.Type = TowerType.SQUARE;
            s.Wrap = LevelImageWrap.Clamp;
            s.ShieldPattern = 3;
            s.ShieldRotateSpeed = 35f;
        });
        Add(40, 26, 3, Spots(6, 3), "a breather: spots on one background colour");
        Add(55, 39, 5, Belted(2, PerShell(Checker(11, 6, 1), Waves(5, 2, 22), Bricks(11, 5))), "the wide one: checks, waves and bricks, twisted, on a belt", s => s.TwistFactor = 0.15f);
        Add(32, 26, 4, Belted(2, Stripes(6)), "a clamped square of pillars, each its own, behind a shield, on a belt", s =>
        {
            s.Type = TowerType.SQUARE;
            s.Wrap = LevelImageWrap.Clamp;
            s.ShieldPattern = 0;
            s.ShieldRotateSpeed = 25f;
        });
        // Being last, this level can be followed by new ones without moving any index.
        Add(55, 39, 5, Belted(2, PerShell(Bricks(11, 5), Diagonal(11), Waves(5, 2, 11))), "the finale: three shells, twist and bulge, a quick shield, on a belt", s =>
        {
            s.TwistFactor = 0.3f;
            s.ThicknessWave = 0.4f;
            s.ShieldPattern = 5;
            s.ShieldRotateSpeed = -45f;
        });
        return list;
    }
}
