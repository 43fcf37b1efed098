using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// The one-time consent popup. Accepting stores "GDPRApproved" = 1 and raises the shared
/// <see cref="OnGDPRClose"/>; "more info" opens the privacy page, whose address is a setting.
/// </summary>
public sealed class GDPRManager : Component
{
    /// <summary>Settings-store key of the acceptance (1 once accepted).</summary>
    public const string ApprovedKey = "GDPRApproved";

    /// <summary>Settings-store key (string) that replaces the privacy page's address.</summary>
    public const string PrivacyUrlKey = "PrivacyPolicyUrl";

    /// <summary>The privacy page's address when no setting replaces it.</summary>
    public const string DefaultPrivacyUrl = "https://orbfall.example.org/privacy";

    /// <summary>Raised when the player accepts; shared by every popup of the run.</summary>
    public static GameEvent OnGDPRClose { get; } = new();

    public bool IsOpen;

    /// <summary>The link's "more info" text, and the note with the page's address shown in its place when no browser opens (authored).</summary>
    internal Entity? _moreInfoText;
    internal Entity? _noBrowserNote;
    internal TextLabel? _noBrowserAddress;

    private const float NoteFontSize = 0.38f;
    private const float NoteWidth = 9f;

    /// <summary>The privacy page's address as authored in the scene; the stored setting replaces it.</summary>
    internal string privacyPolicyUrl = DefaultPrivacyUrl;

    public bool HasReviewedGDPR
    {
        get => World.Store.HasKey(ApprovedKey) && World.Store.GetInt(ApprovedKey) == 1;
        set => World.Store.SetInt(ApprovedKey, value ? 1 : 0);
    }

    /// <summary>The privacy page's address: the "PrivacyPolicyUrl" setting when stored, else the authored one.</summary>
    public string PrivacyUrl =>
        World.Store.HasKey(PrivacyUrlKey) && World.Store.GetString(PrivacyUrlKey) is { Length: > 0 } stored ? stored : privacyPolicyUrl;

    public void Open()
    {
        IsOpen = true;
        World.Log.Info("Consent notice shown");
    }

    public void OnClickContinue()
    {
        HasReviewedGDPR = true;
        IsOpen = false;
        World.Log.Info("Consent given");
        OnGDPRClose.Invoke();
    }

    /// <summary>Opens the privacy page in the system browser; only http and https addresses are opened.</summary>
    public void OnClickMoreInfo()
    {
        var url = PrivacyUrl;
        if (!SystemBrowser.IsWebAddress(url))
        {
            World.Log.Warning($"GDPRManager: the privacy address '{url}' is not a web address; not opened.");
            return;
        }
        if (World.App.OpenUrl(url)) return;
        // The press is answered: the player reads where the page is instead of seeing nothing happen.
        World.Log.Warning($"GDPRManager: no browser opened the privacy page; its address is shown instead.");
        if (_noBrowserAddress != null)
        {
            _noBrowserAddress.Text = url;
            Utils.FitToWidth(_noBrowserAddress, NoteFontSize, NoteWidth); // a long stored address still fits the panel
        }
        _moreInfoText?.SetActive(false);
        _noBrowserNote?.SetActive(true);
    }
}
