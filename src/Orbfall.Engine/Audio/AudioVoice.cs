namespace Orbfall.Engine.Audio;

/// <summary>A started clip: the backend's voice id and when it ends on the output's audio clock (see <see cref="AudioOutput.Clock"/>).</summary>
/// <remarks>The default value is a voice that never played (it ends at clock 0).</remarks>
public readonly record struct AudioVoice(int BackendId, double EndsAt);
