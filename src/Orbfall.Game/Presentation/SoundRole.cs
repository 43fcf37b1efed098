namespace Orbfall.Game.Presentation;

/// <summary>
/// What an effect is for, which sets how loud it plays: the hits the player causes are the
/// loudest, the rewards just under them, the ambience (rubble, crowds) and the interface below.
/// </summary>
public enum SoundRole
{
    Hit,
    Reward,
    Interface,
    Ambience,
}
