using Orbfall.Engine.Entities;

namespace Orbfall.Game.Build;

/// <summary>
/// A short note over a button that has nothing to sell yet (the factory): every press shows it for
/// <see cref="showSeconds"/>, so the press is answered rather than seeming lost, whether or not the
/// player could afford the price (a button that cannot be afforded takes no click of its own).
/// </summary>
public sealed class PressNote : Component
{
    internal Entity? note;

    internal float showSeconds = 1.6f;

    private float _hideAt = -1f;

    /// <summary>True while the note is up.</summary>
    public bool IsShowing => note is { ActiveSelf: true };

    protected override void Start() => note?.SetActive(false);

    public void Show()
    {
        note?.SetActive(true);
        _hideAt = World.Time.Time + showSeconds;
    }

    protected override void OnPointerDown() => Show();

    protected override void Update()
    {
        if (_hideAt < 0f || World.Time.Time < _hideAt) return;
        _hideAt = -1f;
        note?.SetActive(false);
    }
}
