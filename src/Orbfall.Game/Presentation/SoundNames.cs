/*
 * Keys that tie each effect's recipe, playback rules and sound bank entry together; they must stay
 * distinct compile-time constants because SoundCatalogue.RulesOf switches on them.
 */
namespace Orbfall.Game.Presentation;

/// <summary>The names of the effects the game makes at start-up (see <see cref="SoundRecipes"/>).</summary>
public static class SoundNames
{
    public const string Pop = "pop";
    public const string BalloonPop = "balloon pop";
    public const string StoneCrash = "stone crash";
    /// <summary>
    /// All three rumbles get equal rules (0.08 s gap, two voices), but only this one has several
    /// variants, three.
    /// </summary>
    public const string DebrisShort = "debris rumble short";
    public const string DebrisMedium = "debris rumble medium";
    public const string DebrisLong = "debris rumble long";
    public const string TowerCollapse = "tower collapse";
    public const string BallShock = "ball shock";
    public const string MetalHit = "metal hit";
    public const string Glass = "glass";
    public const string Coin = "coin";
    public const string Coins = "coins";
    public const string Chime = "chime";
    public const string ComboChime = "combo chime";
    public const string Whoosh = "whoosh";
    public const string WinFanfare = "win fanfare";
    public const string BonusStart = "bonus start jingle";
    public const string DisappointedCrowd = "disappointed crowd";
    /// <summary>
    /// Has no case of its own in RulesOf, so it falls to the default 0.05 s gap and two voices.
    /// </summary>
    public const string ButtonClick = "button click";
}
