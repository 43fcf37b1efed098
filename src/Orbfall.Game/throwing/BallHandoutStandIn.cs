using Orbfall.Engine.Entities;
using Orbfall.Game.Core;
using Orbfall.Game.Templates;
using Orbfall.Game.Tower;

namespace Orbfall.Game.Throwing;

/// <summary>
/// Hands a ball to the finger tool while the level loop does not: once the tool has been empty,
/// with no ball in the level manager's hand, for <see cref="Delay"/> seconds, a new ball of the
/// colour of a random standing bubble is loaded. The level loop hands balls out itself and
/// replaces this component.
/// </summary>
public sealed class BallHandoutStandIn : Component
{
    /// <summary>Seconds the tool must stay empty before a ball is handed out.</summary>
    public const float Delay = 0.6f;

    private float _emptyFor;
    private readonly List<Bubble> _bubbles = new();

    /// <summary>The tool that gets the balls.</summary>
    public ThrowingTool? tool;

    protected override void Update()
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (tool == null || level == null || level.IsDestroyed) return;
        if (tool.Bomb != null || level.CurrentBomb != null)
        {
            _emptyFor = 0f;
            return;
        }
        _emptyFor += World.Time.DeltaTime;
        if (_emptyFor < Delay) return;
        _emptyFor = 0f;

        level.Tower ??= World.FindObjectOfType<Tower.Tower>();
        var bomb = World.Instantiate(BombTemplate.Create).GetComponent<Bomb>()!;
        bomb.BombColor = RandomStandingColor();
        level.CurrentBomb = bomb;
        tool.Bomb = bomb;
    }

    private Engine.Rendering.Color RandomStandingColor()
    {
        _bubbles.Clear();
        foreach (var b in World.FindObjectsOfType<Bubble>())
            if (!b.HasExploded && !b.HasFallen) _bubbles.Add(b);
        return _bubbles.Count == 0 ? new Engine.Rendering.Color(0.9f, 0.3f, 0.3f) : _bubbles[World.Random.Range(0, _bubbles.Count)].BubbleColor;
    }
}
