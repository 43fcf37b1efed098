using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Throwing;

/// <summary>
/// Turns the primary pointer into four process-wide events. One instance lives for the whole run:
/// a later duplicate removes its own entity. Each frame raises exactly one of down (pressed this
/// frame), up (released this frame) or move (held).
/// </summary>
public sealed class InputManager : Component
{
    /// <summary>Below this total world distance between press and release, a release is a click.</summary>
    public const float ClickThreshold = 0.001f;


    private Vector2 _oldPos;
    private float _fingerMove;

    /// <summary>Pointer pressed; the argument is the screen position in pixels (origin bottom-left).</summary>
    public static GameEvent<Vector2> InputDownEvent { get; } = new();

    /// <summary>Pointer released; the argument is the screen position in pixels.</summary>
    public static GameEvent<Vector2> InputUpEvent { get; } = new();

    /// <summary>Pointer held this frame; the argument is the screen position in pixels.</summary>
    public static GameEvent<Vector2> InputMoveEvent { get; } = new();

    /// <summary>A release after almost no movement; the argument is the pointer's world position (x, y).</summary>
    public static GameEvent<Vector2> InputClickEvent { get; } = new();

    /// <summary>The live instance, or null.</summary>
    public static InputManager? Instance => SingleInstance<InputManager>();

    /// <summary>World distance the pointer has moved since the last press.</summary>
    public float FingerMove => _fingerMove;

    protected override void Awake() => ClaimSingleInstance<InputManager>();

    protected override void OnDestroy() => ReleaseSingleInstance<InputManager>();

    protected override void Update()
    {
        var input = World.Input;
        var screen = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            _fingerMove = 0f;
            _oldPos = PointerWorldPosition(screen);
            InputDownEvent.Invoke(screen);
        }
        else if (input.PointerReleasedThisFrame)
        {
            InputUpEvent.Invoke(screen);
            if (_fingerMove < ClickThreshold) InputClickEvent.Invoke(PointerWorldPosition(screen));
        }
        else if (input.PointerHeld)
        {
            var world = PointerWorldPosition(screen);
            _fingerMove += Vector2.Distance(world, _oldPos);
            InputMoveEvent.Invoke(screen);
            _oldPos = world;
        }
    }

    /// <summary>
    /// The main camera's world point of the screen position on its near plane, keeping x and y.
    /// Without a main camera the screen position itself stands in.
    /// </summary>
    public Vector2 PointerWorldPosition(Vector2 screen)
    {
        var camera = Camera.Main(World);
        if (camera == null) return screen;
        var p = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.NearClipPlane));
        return new Vector2(p.X, p.Y);
    }
}
