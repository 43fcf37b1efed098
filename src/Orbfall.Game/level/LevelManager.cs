using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Level;

/// <summary>
/// The level controller of a level scene. Once before its first frame it registers with the game
/// manager as <see cref="GameManager.CurrentLevelManager"/>, which runs the scene start and then
/// calls <see cref="StartLevel"/>. The tower level and the bonus level grow from here.
/// </summary>
public class LevelManager : Component
{
    protected override void Start() => RegisterWithGameManager();

    /// <summary>Registers this controller; without a game manager it logs a line and the level does not start.</summary>
    protected void RegisterWithGameManager()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            World.Log.Warning($"{GetType().Name} on '{Name}': no game manager, the level does not start.");
            return;
        }
        manager.CurrentLevelManager = this;
    }

    /// <summary>Starts the level <paramref name="levelIndex"/> (counted from 0); called by the game manager once the scene is ready.</summary>
    public virtual void StartLevel(int levelIndex) { }
}
