/*
 * Keeps the registered bubbles and works out from them, on each read, whether the tower is cleared
 * and which colours still stand. Exploded, fallen and destroyed bubbles stay in the list, so code
 * that walks it has to test those marks.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Tower;

/// <summary>Placeholder until the tower's own class lands.</summary>
public class Tower : Component
{
    private readonly Dictionary<Color, Material> _premadeMaterials = new();

    public Material GetPremadeMaterialFromColor(Color color)
    {
        // Equal colours get the same Material instance, so changing a returned one affects every
        // holder.
        if (!_premadeMaterials.TryGetValue(color, out var m)) _premadeMaterials[color] = m = new Material(color);
        return m;
    }

    // Placeholder surface the level loop calls; the tower's own class replaces all of it.
    public static Orbfall.Engine.Events.GameEvent OnTowerSpawnedEvent { get; } = new();

    public int LevelDataIndex { get; set; }

    public List<Bubble> Bubbles { get; } = new();

    public List<List<Bubble>> Groups { get; } = new();

    public bool HasShield { get; private set; }

    /// <summary>
    /// An empty list also gives true, so this holds before bubbles are registered.
    /// </summary>
    public bool IsComplete => Bubbles.TrueForAll(b => b.IsDestroyed || b.HasExploded || b.HasFallen);

    public List<Color> AvailableColors
    {
        get
        {
            // Built afresh in first-seen order: standing red, blue, red gives red, blue.
            var list = new List<Color>();
            foreach (var b in Bubbles)
                if (!b.IsDestroyed && !b.HasExploded && !b.HasFallen && !list.Contains(b.BubbleColor)) list.Add(b.BubbleColor);
            return list;
        }
    }

    public void BuildTower() => OnTowerSpawnedEvent.Invoke();

    public void SpawnShield() { }

    public Bubble? GetRandomBubbleReachableByPlayer() => null;

    public void RegisterNewBubble(Bubble bubble) => Bubbles.Add(bubble);

    public void RegisterAllAdjacentTiles() { }

    public void CheckBallsConnectedToGround() { }

    public void DestroyTower() { }
}
