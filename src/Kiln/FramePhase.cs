namespace Kiln;

/// <summary>The slots of the frame that engine systems (UI events, tweens, layout) plug into.</summary>
public enum FramePhase
{
    /// <summary>After input is polled, before component frame updates.</summary>
    UiDispatch,

    /// <summary>After routines and delayed calls, before deferred destroys.</summary>
    Tweens,

    /// <summary>After deferred destroys, before drawing.</summary>
    Layout,
}

/// <summary>A system that runs once per frame in its phase.</summary>
public interface IFrameSystem
{
    void RunFrame(Engine engine);
}
