/*
 * Checks the bot's human player models, first as plain numbers and then in whole games. The
 * statistics and table tests need no game: they draw release errors from seeded HumanThrow objects
 * and read the PlayerModel entries. The other two boot a level on autoplay with a named model and
 * do their checking inside the RunUntil condition, so the throw counter, the pointer and the
 * target's screen position are sampled while the run goes on. Boot fixes the seed, and BotLines
 * puts the bot's own log lines into the failure messages.
 */
using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Throwing;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Level;

public sealed class PlayerModelTests
{
    public static TheoryData<string> HumanModels => new() { "novice", "casual", "expert" };

    [Theory]
    [MemberData(nameof(HumanModels))]
    public void AModelsReleaseErrorIsAGaussianOfItsTableSpreadScaledToTheWindow(string name)
    {
        var model = PlayerModel.Find(name)!;
        const int height = 1280, n = 4000;
        var first = new HumanThrow(model, 7);
        // The same model and seed must give the same sequence, draw for draw, or a seeded bot run
        // could not be repeated.
        var again = new HumanThrow(model, 7);
        var draws = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            draws[i] = first.DrawError(height);
            Assert.Equal(draws[i], again.DrawError(height));
        }

        // Spread is a fraction of the window height and holds for both axes: 0.03 on 1280 px would
        // give a sigma of 38.4 px.
        var sigma = model.Spread * height;
        foreach (var axis in new Func<Vector2, float>[] { v => v.X, v => v.Y })
        {
            var values = draws.Select(axis).ToArray();
            var mean = values.Average();
            var sd = Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
            // The mean of n draws itself scatters by sigma / sqrt(n), about 0.016 sigma here, so
            // the bounds allow four such errors.
            Assert.InRange(mean, -4 * sigma / Math.Sqrt(n), 4 * sigma / Math.Sqrt(n));
            Assert.InRange(sd, sigma * 0.95, sigma * 1.05);
            // A Gaussian, not a uniform spread of the same width: about 68 % within one sigma.
            var inside = values.Count(v => Math.Abs(v - mean) < sigma) / (double)n;
            // A uniform spread with the same standard deviation would have only about 58 % inside
            // and miss this range.
            Assert.InRange(inside, 0.65, 0.71);
        }
    }

    [Fact]
    public void TheTableKeepsTheNoviceAndCasualFloors()
    {
        Assert.True(PlayerModel.Novice.Spread >= 0.03f && PlayerModel.Novice.Lead == 0f, "a novice scatters at least 3 % and leads nothing");
        Assert.True(PlayerModel.Casual.Spread >= 0.015f && PlayerModel.Casual.Lead <= 0.5f, "a casual player scatters at least 1.5 % and leads at most half");
        Assert.True(PlayerModel.Novice.LookSeconds + PlayerModel.Novice.DragSeconds >= 1.2f);
        Assert.True(PlayerModel.Casual.LookSeconds + PlayerModel.Casual.DragSeconds >= 0.8f);
        // An unknown name gives null; a known one is found despite case and outer spaces, and
        // yields the shared entry itself.
        Assert.Null(PlayerModel.Find("robot"));
        Assert.Same(PlayerModel.Expert, PlayerModel.Find(" Expert "));
    }

    [Theory]
    [MemberData(nameof(HumanModels))]
    public void AHumanModelThrowsOnlyByLettingGoOfThePointer(string name)
    {
        using var game = Boot(2, name);
        var level = () => GameManager.Instance!.CurrentLevelManager!;
        var throws = 0;
        var releases = 0;
        var ended = game.RunUntil(() =>
        {
            if (game.World.Input.PointerReleasedThisFrame) releases++;
            // A changed counter means a ball left since the last check, so the release must show
            // in this very frame.
            if (level().BallsThrowCounter != throws)
            {
                Assert.True(game.World.Input.PointerReleasedThisFrame, $"throw {level().BallsThrowCounter} came without the pointer letting go");
                throws = level().BallsThrowCounter;
            }
            return GameManager.Instance!.CurrentState is GameState.WIN or GameState.FAIL;
        }, 120f);

        Assert.True(ended, $"the {name} bot did not finish the level: " + string.Join(" | ", BotLines(game)));
        Assert.True(throws >= 2, $"only {throws} throws");
        // A release need not throw a ball, so there may be more releases than throws.
        Assert.True(releases >= throws);
        Assert.Contains(game.Log.Lines, l => l.Contains("Bot: plays as " + name, StringComparison.Ordinal));
    }

    /// <summary>
    /// On a tower turning fast, the release point of a steady hand (no scatter) lies against the
    /// turn from the target for a novice, who leads nothing and lags behind, and well ahead of it
    /// for an expert, who leads most of the ball's flight.
    /// </summary>
    [Theory]
    [InlineData("novice", false)]
    [InlineData("expert", true)]
    public void OnlyALeadingModelAimsAheadOfTheTurningTarget(string name, bool leads)
    {
        using var game = Boot(3, name);
        var bot = game.World.FindObjectOfType<PlayerBot>()!;
        // The with expression makes a copy, so the shared entry stays as it is for other tests.
        // Without scatter or re-aiming, the release point shows the model's lead and lag.
        bot.model = PlayerModel.Find(name)! with { Spread = 0f, ReAims = 0 };
        var level = GameManager.Instance!.CurrentLevelManager!;
        // The speed is in turns per second, so 0.15 is 54 degrees a second.
        level.Tower!.rotationSpeed = 0.15f;
        var camera = Camera.Main(game.World)!;

        // Pixels by which each release led the target, positive along its motion. Released at x
        // 400 with the target at 380, which then moves to 378: (400 - 380) * -1 = -20, so the aim
        // lagged.
        var ahead = new List<float>();
        (Orbfall.Game.Towers.Bubble Target, float Release, float Now)? pending = null;
        game.RunUntil(() =>
        {
            // The sense the target moves across the screen: where it stands a frame later.
            if (pending is { } p && p.Target.IsInPlay)
                ahead.Add((p.Release - p.Now) * MathF.Sign(camera.WorldToScreenPoint(p.Target.Transform.Position).X - p.Now));
            // Clearing it here means each release is measured once, on the check after it.
            pending = null;
            // Targets well on the near side only: by the flanks a bubble turning away moves back across the screen.
            if (game.World.Input.PointerReleasedThisFrame && bot.Human?.Target is { IsInPlay: true } target && level.CurrentBomb == null && Facing(camera, level, target) > 0.6f)
                pending = (target, game.World.Input.PointerPosition.X, camera.WorldToScreenPoint(target.Transform.Position).X);
            return ahead.Count >= 4 || GameManager.Instance!.CurrentState is GameState.WIN or GameState.FAIL;
        }, 60f);

        Assert.True(ahead.Count >= 2, "too few throws at a standing target: " + string.Join(" | ", BotLines(game)));
        foreach (var px in ahead)
            if (leads) Assert.True(px > 10f, $"the {name} aimed {px:F1} px ahead of the turn");
            else Assert.True(px <= 1f, $"the {name} aimed {px:F1} px ahead of the turn ({string.Join(", ", ahead)})");
    }

    /// <summary>
    /// Cosine of the angle around the tower's axis between the bubble and the camera: 1 on the near
    /// side, 0 at the flank, negative behind. The caller's limit of 0.6 keeps bubbles within about
    /// 53 degrees.
    /// </summary>
    private static float Facing(Camera camera, LevelManager level, Orbfall.Game.Towers.Bubble b)
    {
        var axis = level.Tower!.Transform.Position;
        var outward = b.Transform.Position - axis;
        var toCamera = camera.Transform.Position - axis;
        // Heights are dropped so that only the direction around the axis counts.
        outward.Y = toCamera.Y = 0f;
        return Vector3.Dot(Vector3.Normalize(outward), Vector3.Normalize(toCamera));
    }

    private static IEnumerable<string> BotLines(HeadlessGame game) => game.Log.Lines.Where(l => l.StartsWith("Bot: ", StringComparison.Ordinal));

    private static HeadlessGame Boot(int levelIndex, string model) => Towers.TowerGame.Start(levelIndex, autoplay: true, player: model, seed: 11);
}
