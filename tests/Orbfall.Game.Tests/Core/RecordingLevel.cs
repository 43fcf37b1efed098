/*
 * Notes each call in Calls with the manager's SceneIsReady at that moment, which lets a test check
 * order and state together; StartLevel only records and starts no level.
 */
using Orbfall.Game.Core;
using Orbfall.Game.Level;

namespace Orbfall.Game.Tests.Core;

/// <summary>A level controller that records how and when it was started.</summary>
internal sealed class RecordingLevel : LevelManager
{
    public List<string> Calls { get; } = new();

    protected override void Start()
    {
        // Needs an existing manager, so the scene must create that first.
        GameManager.Instance!.OnSceneIsReadyEvent.AddListener(
            () => Calls.Add($"ready-event scene-ready={GameManager.Instance!.SceneIsReady}"), this);
        base.Start();
    }

    public override void StartLevel(int levelIndex) =>
        Calls.Add($"start {levelIndex} scene-ready={GameManager.Instance!.SceneIsReady}");
}
