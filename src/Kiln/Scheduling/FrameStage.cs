namespace Kiln;

/// <summary>Where the engine is in its frame; <see cref="BetweenFrames"/> outside <see cref="Engine.RunFrame"/>.</summary>
public enum FrameStage
{
    BetweenFrames,
    Time,
    Input,
    UiDispatch,
    FrameUpdates,
    Routines,
    Tweens,
    Destroys,
    Settings,
    Layout,
    Draw,
}
