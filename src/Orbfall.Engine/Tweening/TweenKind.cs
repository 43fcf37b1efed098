namespace Orbfall.Engine.Tweening;

/// <summary>What a tween writes each frame; decides how its start and end values are read and applied.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    Rotation,
    LocalRotation,
    Path,
    PunchPosition,
    PunchScale,
    MaterialColor,
    Float,
    Vector3,
    Color,
}
