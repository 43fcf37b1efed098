using System.Collections;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Presentation;

/// <summary>
/// Picks the water of a scene by speed: the full water while the application's average frame
/// rate (frames since start ÷ seconds since start) stays at or above <see cref="_minFPSlimit"/>,
/// the cheap water once it drops below. Checked before the first frame and then every 5 s; once
/// the cheap water is on it stays on for the life of the component.
/// </summary>
public sealed class WaterShader : Component
{
    /// <summary>Seconds between two checks.</summary>
    public const float CheckInterval = 5f;

    // Frame times are 32-bit floats, so a steady 40 fps reads as 39.9999994; a rate this close
    // to the limit counts as reaching it.
    private const double RateTolerance = 1e-3;

    /// <summary>The full-quality water (authored).</summary>
    internal Entity? defaultMat;

    /// <summary>The cheap water (authored).</summary>
    internal Entity? lowEndMat;

    /// <summary>Frames per second below which the cheap water is used.</summary>
    internal float _minFPSlimit = 40f;

    private bool _lowPerfMode;

    /// <summary>The cheap water is in use; setting it re-applies the state.</summary>
    public bool LowPerfMode
    {
        get => _lowPerfMode;
        set
        {
            _lowPerfMode = value;
            ApplyState();
        }
    }

    /// <summary>Frames since the application started divided by its running time in seconds; 0 before any time has passed.</summary>
    public double AverageFrameRate
    {
        get
        {
            var seconds = World.Time.TimeAsDouble;
            return seconds > 0 ? World.Time.FrameCount / seconds : 0;
        }
    }

    protected override void Start()
    {
        CheckPerformance();
        StartSequence(CheckLoop());
    }

    /// <summary>Compares the average frame rate with the limit and applies the result.</summary>
    public void CheckPerformance()
    {
        var average = AverageFrameRate;
        LowPerfMode = World.Time.TimeAsDouble > 0 && average < _minFPSlimit - RateTolerance;
    }

    private IEnumerator CheckLoop()
    {
        while (!_lowPerfMode)
        {
            yield return Wait.Seconds(CheckInterval);
            CheckPerformance();
        }
    }

    private void ApplyState()
    {
        defaultMat?.SetActive(!_lowPerfMode);
        lowEndMat?.SetActive(_lowPerfMode);
    }
}
