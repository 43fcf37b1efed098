using System.Reflection;
using Orbfall.Engine.Audio;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Tests.Presentation;

public class SoundRecipeTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundRecipes.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryEffectIsAudibleBoundedAtItsRolesLoudnessAndStartsAndEndsAtSilence(string name)
    {
        foreach (var clip in SoundCatalogue.Variants[name]) AudibleBoundedAndSilentAtTheEnds(name, clip);
    }

    private static void AudibleBoundedAndSilentAtTheEnds(string name, AudioClip clip)
    {
        var s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.All(s.ToArray(), x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= SoundCatalogue.MaxPeak + 1e-6f, $"{name}: sample {x} out of range"));
        // At its role's loudness, unless its peak stopped it short of that.
        var lufs = LoudnessMeter.MaxMomentary(s);
        var target = SoundCatalogue.TargetLoudness(SoundRecipes.RoleOf(name));
        Assert.True(MathF.Abs(lufs - target) < 0.1f || (lufs < target && Peak(s) > SoundCatalogue.MaxPeak - 1e-3f), $"{name}: {lufs:0.0} LUFS for a target of {target}");
        Assert.True(Rms(s) > 0.02f, $"{name}: too quiet overall ({Rms(s)})");

        // The very ends are 0, so starting or stopping the clip does not click.
        Assert.True(MathF.Abs(s[0]) < 1e-4f, $"{name}: first sample {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 1e-4f, $"{name}: last sample {s[^1]}");
        // The sound has died away on its own before the end: a recipe cut off by its buffer
        // would leave only the 4 ms fade between full level and silence.
        var tail = s[^Math.Min((int)(0.02f * AudioClip.SampleRate), s.Length / 4)..];
        Assert.True(Rms(tail) < 0.02f, $"{name}: still loud at the end (rms {Rms(tail)})");
        // Something is heard in the first third (no dead air before the effect, even a swelling one).
        Assert.True(Peak(s[..(s.Length / 3)]) > 0.25f * Peak(s), $"{name}: starts late");
    }

    [Theory]
    [InlineData(SoundNames.ButtonClick, 0.02, 0.1)]
    [InlineData(SoundNames.Pop, 0.08, 0.2)]
    [InlineData(SoundNames.BallShock, 0.15, 0.5)]
    [InlineData(SoundNames.BalloonPop, 0.15, 0.6)]
    [InlineData(SoundNames.Coin, 0.25, 0.6)]
    [InlineData(SoundNames.Coins, 0.4, 1.0)]
    [InlineData(SoundNames.Whoosh, 0.4, 0.9)]
    [InlineData(SoundNames.StoneCrash, 0.5, 1.2)]
    [InlineData(SoundNames.MetalHit, 0.5, 1.5)]
    [InlineData(SoundNames.Glass, 0.5, 1.2)]
    [InlineData(SoundNames.Chime, 0.7, 1.5)]
    [InlineData(SoundNames.ComboChime, 0.5, 1.2)]
    [InlineData(SoundNames.BonusStart, 0.6, 1.5)]
    [InlineData(SoundNames.WinFanfare, 1.0, 1.6)]
    [InlineData(SoundNames.DebrisShort, 0.3, 0.8)]
    [InlineData(SoundNames.DebrisMedium, 0.7, 1.2)]
    [InlineData(SoundNames.DebrisLong, 1.1, 1.6)]
    [InlineData(SoundNames.DisappointedCrowd, 1.0, 1.8)]
    [InlineData(SoundNames.TowerCollapse, 1.5, 2.2)]
    public void EffectsHaveLengthsThatFitTheirUse(string name, double min, double max)
    {
        var length = SoundCatalogue.All[name].Length;
        Assert.InRange(length, min, max);
    }

    /// <summary>
    /// Through a 200 Hz high-pass, as a laptop's speaker plays them, every hit the player causes
    /// is still louder than every other effect, variants included: the hits carry their body
    /// above the sub-bass that such a speaker drops.
    /// </summary>
    [Fact]
    public void OnASmallSpeakerEveryHitIsLouderThanEveryOtherEffect()
    {
        var small = SoundCatalogue.Variants.SelectMany(kv => kv.Value.Select(c =>
            (kv.Key, Role: SoundRecipes.RoleOf(kv.Key), Lufs: LoudnessMeter.MaxMomentary(c.Samples, 1, 1f, highPassHz: 200f)))).ToList();

        var quietestHit = small.Where(x => x.Role == SoundRole.Hit).MinBy(x => x.Lufs);
        var loudestOther = small.Where(x => x.Role != SoundRole.Hit).MaxBy(x => x.Lufs);

        Assert.True(quietestHit.Lufs > loudestOther.Lufs,
            $"{quietestHit.Key} at {quietestHit.Lufs:0.0} LUFS is not above {loudestOther.Key} at {loudestOther.Lufs:0.0}");
        // And the hits lose little there: their weight is not in the sub-bass.
        foreach (var (name, role, lufs) in small.Where(x => x.Role == SoundRole.Hit))
            Assert.True(lufs > SoundCatalogue.TargetLoudness(SoundRole.Hit) - 3f, $"{name}: {lufs:0.0} LUFS through the high-pass");
    }

    [Fact]
    public void BiggerRubbleSoundsLastLonger()
    {
        var clips = SoundCatalogue.All;
        Assert.True(clips[SoundNames.DebrisShort].Length < clips[SoundNames.DebrisMedium].Length);
        Assert.True(clips[SoundNames.DebrisMedium].Length < clips[SoundNames.DebrisLong].Length);
        Assert.True(clips[SoundNames.DebrisLong].Length < clips[SoundNames.TowerCollapse].Length);
    }

    [Theory]
    [InlineData(SoundNames.Glass)]
    [InlineData(SoundNames.DisappointedCrowd)]
    [InlineData(SoundNames.TowerCollapse)]
    public void TheSameRecipeGivesTheSameSamplesEveryTime(string name)
    {
        // Recipes with the most random choices; the bank made its copy on another thread.
        var first = SoundRecipes.Make(name)!;
        var second = SoundRecipes.Make(name)!;
        Assert.True(first.Samples.SequenceEqual(second.Samples));
        var atLoudness = SoundCatalogue.ToLoudness(first, SoundCatalogue.TargetLoudness(SoundRecipes.RoleOf(name)));
        Assert.True(atLoudness.Samples.SequenceEqual(SoundCatalogue.All[name].Samples));
    }

    [Fact]
    public void EveryNamedSoundHasARecipeAndEveryRecipeIsDistinct()
    {
        var names = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(names.OrderBy(n => n), SoundRecipes.Names.OrderBy(n => n));

        // No two effects came out as the same samples (a recipe wired to the wrong name).
        var clips = SoundCatalogue.All.Values.ToList();
        for (var i = 0; i < clips.Count; i++)
            for (var j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.SequenceEqual(clips[j].Samples), $"{clips[i].Name} = {clips[j].Name}");
    }

    [Fact]
    public void AnUnknownNameHasNoRecipe()
    {
        Assert.Null(SoundRecipes.Make("kazoo"));
        Assert.False(SoundCatalogue.All.ContainsKey("kazoo"));
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// Writes every effect as a WAV file to listen to. Set ORBFALL_WAV_DIR to keep them there;
    /// otherwise they go to a temporary folder that is removed again.
    /// </summary>
    [Fact]
    public void EveryEffectCanBeWrittenOutToListenTo()
    {
        var keep = Environment.GetEnvironmentVariable("ORBFALL_WAV_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), "orbfall-wav-" + Guid.NewGuid().ToString("N")) : keep;
        try
        {
            foreach (var clip in SoundCatalogue.All.Values)
            {
                var path = Path.Combine(dir, clip.Name.Replace(' ', '-') + ".wav");
                WavWriter.Write(clip, path);
                Assert.Equal(44 + 2 * clip.SampleCount, new FileInfo(path).Length);
            }
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) Directory.Delete(dir, true);
        }
    }
}
