namespace Orbfall.Game.Bot;

/// <summary>
/// How a bot player throws: the perfect planner, or a person of some skill. The human models play
/// from what the screen shows (the bubbles in plain view on the near side, the dotted arc's own
/// solid-or-faint mark) and only through the pointer, with a person's slowness, scatter and
/// partial lead of the tower's turn.
/// <para>
/// The table, and where each number comes from:
/// </para>
/// <code>
/// model    look s  drag s  spread   follow  lead   re-aims  waits s  swaps
/// novice   0.45    0.85    3.0 %    0.5     0      0        2        no
/// casual   0.35    0.55    1.5 %    0.8     0.5    1        4        yes
/// expert   0.3     0.45    0.8 %    1       0.85   2        6        yes
/// perfect  (the planner: replays the flight, leads exactly, never misses)
/// </code>
/// <list type="bullet">
/// <item><b>look + drag</b>: seconds from the ball in hand to the release (1.3, 0.9, 0.75). A
/// simple visual reaction takes about a quarter of a second; Fitts-law pointing studies put a
/// mouse move onto a target of a few bubbles' width at about half a second to a second, slower
/// on a touchpad; a novice also looks for the colour first. The floor is the issue's own noisy
/// variant (1.2 s novice, 0.8 s casual); the expert is what a practised player does by hand in
/// the window.</item>
/// <item><b>spread</b>: standard deviation of the release point per axis, as a share of the
/// window height (at 1280 px: 38, 19 and 10 px), drawn from the bot's seeded stream. Pointing
/// studies report endpoint spreads of a few percent of the distance moved, larger on a touchpad
/// and on a moving target; the novice and casual figures are the floors (3 %, 1.5 %),
/// the expert's a steady hand on a mouse.</item>
/// <item><b>follow</b>: the share of the target's motion during the drag the pointer keeps up
/// with (a novice lags behind a turning target).</item>
/// <item><b>lead</b>: the share of the turn during the ball's flight the player aims ahead by (a
/// novice none, a casual player at most half, an expert most of it). The flight is the time the
/// ball takes to reach what the drawn arc ends on, as watching throws land teaches a player.</item>
/// <item><b>re-aims</b>: how many times the player, seeing the arc faint (not on a bubble of the
/// ball's colour) just before letting go, draws the aim again before releasing.</item>
/// <item><b>waits</b>: seconds a player waits for a bubble of the ball's colour to come round to
/// the front before taking one towards the flanks (and twice that before throwing at whatever of
/// the tower is in view); <b>swaps</b>: whether the player taps the next-ball
/// preview when its colour is in sight and the ball's is not.</item>
/// </list>
/// </summary>
public sealed record PlayerModel(
    string Name,
    float LookSeconds,
    float DragSeconds,
    float Spread,
    float Follow,
    float Lead,
    int ReAims,
    float WaitSeconds,
    bool Swaps)
{
    /// <summary>The command-line flag that picks the model beside "--autoplay".</summary>
    public const string OptionName = "player";

    /// <summary>Seconds a re-aim adds to the drag.</summary>
    public const float ReAimSeconds = 0.25f;

    public static readonly PlayerModel Novice = new("novice", 0.45f, 0.85f, 0.03f, 0.5f, 0f, 0, 2f, false);
    public static readonly PlayerModel Casual = new("casual", 0.35f, 0.55f, 0.015f, 0.8f, 0.5f, 1, 4f, true);
    public static readonly PlayerModel Expert = new("expert", 0.3f, 0.45f, 0.008f, 1f, 0.85f, 2, 6f, true);

    /// <summary>Today's planner; its numbers here are unused.</summary>
    public static readonly PlayerModel Perfect = new("perfect", 0f, 0f, 0f, 1f, 1f, 0, 0f, true);

    /// <summary>Every model, by name.</summary>
    public static IReadOnlyList<PlayerModel> All { get; } = [Novice, Casual, Expert, Perfect];

    /// <summary>True for the planner that replays flights.</summary>
    public bool IsPerfect => ReferenceEquals(this, Perfect);

    /// <summary>The model named <paramref name="name"/> (any case, surrounding spaces ignored); null when there is none.</summary>
    public static PlayerModel? Find(string? name)
    {
        var key = name?.Trim();
        foreach (var m in All)
            if (string.Equals(m.Name, key, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }
}
