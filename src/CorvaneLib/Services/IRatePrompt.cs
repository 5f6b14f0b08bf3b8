namespace CorvaneLib.Utils;

/// <summary>A prompt that asks the player to rate the app and answers once.</summary>
public interface IRatePrompt
{
    enum Response
    {
        Unknown = 0,
        Positive = 1,
        Negative = 2,
        Neutral = 3,
    }

    /// <summary>Whether a positive answer opens the store's rating page.</summary>
    bool OpenAppStorePageOnPositiveResponse => true;

    /// <summary>
    /// Shows the prompt; true when it went on screen. The answer reaches <paramref name="onPromptResponse"/>
    /// later, or at once as <see cref="Response.Unknown"/> when the prompt could not show.
    /// </summary>
    bool Show(Action<Response> onPromptResponse);
}

/// <summary>The base of a rating dialog laid out in the scene.</summary>
public abstract class RateDialog : Kiln.Component, IRatePrompt
{
    public virtual bool OpenAppStorePageOnPositiveResponse => true;

    public abstract bool Show(Action<IRatePrompt.Response> onPromptResponse);
}
