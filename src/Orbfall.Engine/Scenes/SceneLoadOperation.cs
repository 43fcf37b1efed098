namespace Orbfall.Engine.Scenes;

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>When false the loaded scene waits; set true to let it replace the current one.</summary>
    public bool AllowSceneActivation { get; set; }

    /// <summary>0 at the start, 0.9 when loaded and waiting, 1 when active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>True when the scene could not be loaded (it is not registered).</summary>
    public bool Failed { get; private set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
    }
}
