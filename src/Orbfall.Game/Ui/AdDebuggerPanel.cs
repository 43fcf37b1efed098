using System.Globalization;
using System.Text;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Ads;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Ui;

/// <summary>
/// The simulated network's debugger: the network mode and state, the ad manager's retry counters
/// (interstitial / rewarded), then each ad unit with its
/// load state, loads, failures in a row (the retry counter) and last error, refreshed a few times
/// a second while open; a close button ends it.
/// </summary>
public sealed class AdDebuggerPanel : Component
{
    internal AdOverlay? overlay;

    /// <summary>Half the panel's width, HUD units: the panel shrinks to fit a narrower window.</summary>
    internal float halfWidth = 5.2f;

    internal TextLabel? body;
    internal UIButton? closeButton;

    /// <summary>Seconds between refreshes of the text.</summary>
    internal float refreshSeconds = 0.25f;

    private readonly StringBuilder _text = new();
    private float _nextRefresh;

    protected override void Start()
    {
        closeButton?.OnButtonClick.AddListener(SimulatedAdNetwork.Of(World).CloseMediationDebugger, this);
    }

    protected override void OnEnable() => _nextRefresh = 0f;

    protected override void Update()
    {
        if (overlay != null)
        {
            var fit = Math.Min(1f, (overlay.HalfWidth - 0.2f) / halfWidth);
            if (Transform.LocalScale.X != fit) Transform.LocalScale = new System.Numerics.Vector3(fit, fit, 1f);
        }
        if (body == null || World.Time.Time < _nextRefresh) return;
        _nextRefresh = World.Time.Time + refreshSeconds;
        var text = Describe(SimulatedAdNetwork.Of(World));
        if (text != body.Text) body.Text = text;
    }

    /// <summary>The panel's text for the network's present state.</summary>
    public string Describe(SimulatedAdNetwork network)
    {
        var sb = _text.Clear();
        // The mode in the player's language, with the flag's own spelling for the developer.
        var mode = SimulatedAdNetwork.ModeName(network.Mode);
        sb.Append(Text("debugger_mode")).Append(": ").Append(Text("debugger_mode_" + mode)).Append(" (").Append(mode).Append(")\n");
        sb.Append(Text(network.IsInitialized ? "debugger_ready" : "debugger_starting")).Append('\n');
        if (AdManager.Instance is { } ads)
        {
            sb.Append(Text("debugger_retries")).Append(": ").Append(ads.int_retryAttempt.ToString(CultureInfo.InvariantCulture))
                .Append(" / ").Append(ads.rew_retryAttempt.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        foreach (var unit in network.Units)
        {
            sb.Append('\n').Append(Text(KindId(unit.Format))).Append(": ").Append(unit.Id).Append('\n');
            sb.Append("  ").Append(Text("debugger_state")).Append(": ").Append(StateText(unit.State));
            sb.Append('\n');
            sb.Append("  ").Append(Text("debugger_loads")).Append(": ").Append(unit.Loads.ToString(CultureInfo.InvariantCulture));
            sb.Append(", ").Append(Text("debugger_failures")).Append(": ").Append(unit.FailuresInARow.ToString(CultureInfo.InvariantCulture)).Append('\n');
            if (unit.LastError.Length > 0) sb.Append("  ").Append(Text("debugger_last_error")).Append(": ").Append(unit.LastError).Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    private static string StateText(AdUnitState state) => Text(state switch
    {
        AdUnitState.Loading => "debugger_loading",
        AdUnitState.Ready => "debugger_loaded",
        AdUnitState.Showing => "debugger_showing",
        AdUnitState.Failed => "debugger_failed",
        _ => "debugger_not_loaded",
    });

    /// <summary>The text id of an ad unit's kind.</summary>
    private static string KindId(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "ad_kind_interstitial",
        AdFormat.Rewarded => "ad_kind_rewarded",
        _ => "debugger_kind_banner",
    };

    private static string Text(string id) => LocalizationManager.Instance?.GetTextForId(id, false) ?? id;
}
