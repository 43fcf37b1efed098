using BenchmarkDotNet.Attributes;
using Orbfall.Engine.Audio;
using Orbfall.Game.Presentation;
using Orbfall.Harness;

namespace Orbfall.Bench.Audio;

/// <summary>
/// What making the effects costs at start-up (all recipes, side by side as the bank does and
/// one after another), and that starting sounds allocates nothing per play.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private HeadlessGame _game = null!;
    private AudioSource _source = null!;
    private AudioClip _clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _clip = SoundCatalogue.All[SoundNames.Pop];
        _source = _game.World.CreateEntity("Speaker").AddComponent<AudioSource>();
        _source.Clip = _clip;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "make all effects (parallel, as at start-up)")]
    public int MakeAllParallel() => SoundCatalogue.MakeAll().Count;

    [Benchmark(Description = "make all effects (one thread)")]
    public int MakeAllSequential()
    {
        var n = 0;
        foreach (var name in SoundRecipes.Names) n += SoundRecipes.Make(name)!.SampleCount;
        return n;
    }

    /// <summary>A frame's worth of sound starts: one restart and three one-shots.</summary>
    [Benchmark(Description = "4 plays through a source")]
    public bool PlayFromSource()
    {
        _source.Play();
        _source.PlayOneShot(_clip);
        _source.PlayOneShot(_clip, 0.5f);
        _source.PlayOneShot(_clip, 0.25f);
        return _source.IsPlaying;
    }
}
