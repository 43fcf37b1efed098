namespace Orbfall.Game.Results;

/// <summary>
/// The claim button (watch a video for a reward or a refill): idle, pressed, clicked and an
/// optional unavailable look; a release of a valid press raises <see cref="LookButton.OnClickButton"/>
/// and the button goes back to idle. Pressed through the collider of its entity.
/// </summary>
public sealed class ClaimButton : LookButton
{
    protected override bool Latches => false;
}
