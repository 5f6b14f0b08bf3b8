using CorvaneLib.Native;

namespace CorvaneLib.Utils;

/// <summary>The rating prompts the helper can show.</summary>
public static class RatePrompts
{
    /// <summary>
    /// A native alert dialog: the positive button ("OK" when it has no label), then the neutral and the
    /// negative buttons when they have labels. Closing it without a button answers Unknown one frame later;
    /// only the first answer is passed on.
    /// </summary>
    public sealed class SimpleNative : IRatePrompt
    {
        private readonly string? _title;
        private readonly string? _message;
        private readonly string? _positive;
        private readonly string? _neutral;
        private readonly string? _negative;

        public SimpleNative(string? title, string? message, string? positive, string? neutral, string? negative)
        {
            _title = title;
            _message = message;
            _positive = positive;
            _neutral = neutral;
            _negative = negative;
        }

        public bool Show(Action<IRatePrompt.Response> onPromptResponse)
        {
            ArgumentNullException.ThrowIfNull(onPromptResponse);
            var answered = false;
            void Answer(IRatePrompt.Response response)
            {
                if (!answered)
                {
                    answered = true;
                    onPromptResponse(response);
                }
            }
            var popup = new NativePopup(_title, _message);
            popup.AddAction(NativePopup.ActionType.Positive, string.IsNullOrEmpty(_positive) ? "OK" : _positive,
                () => Answer(IRatePrompt.Response.Positive));
            if (!string.IsNullOrEmpty(_neutral))
            {
                popup.AddAction(NativePopup.ActionType.Neutral, _neutral, () => Answer(IRatePrompt.Response.Neutral));
            }
            if (!string.IsNullOrEmpty(_negative))
            {
                popup.AddAction(NativePopup.ActionType.Negative, _negative, () => Answer(IRatePrompt.Response.Negative));
            }
            // A button's answer arrives in the same drain as the dismissal, so waiting a frame lets it win.
            popup.DismissCallback = () =>
            {
                if (RateDialogHelper.InstanceExists)
                {
                    RateDialogHelper.Instance!.RunAfterFrameCountAsRoutine(1, () => Answer(IRatePrompt.Response.Unknown));
                }
                else
                {
                    Answer(IRatePrompt.Response.Unknown);
                }
            };
            popup.Show();
            return true;
        }
    }

    /// <summary>
    /// The store's in-app review, launched through the helper. The store reports no answer, so the answer is
    /// always Unknown and never opens the store page. Without a loaded review flow nothing shows.
    /// </summary>
    public sealed class StoreBuiltin : IRatePrompt
    {
        public StoreBuiltin(IRatePrompt? fallback) => Fallback = fallback;

        /// <summary>Kept for callers that name one; the store's flow never falls back to it.</summary>
        public IRatePrompt? Fallback { get; }

        public bool OpenAppStorePageOnPositiveResponse { get; private set; } = true;

        public bool Show(Action<IRatePrompt.Response> onPromptResponse)
        {
            ArgumentNullException.ThrowIfNull(onPromptResponse);
            OpenAppStorePageOnPositiveResponse = false;
            if (!RateDialogHelper.InstanceExists)
            {
                onPromptResponse(IRatePrompt.Response.Unknown);
                return false;
            }
            return RateDialogHelper.Instance!.TryShowGooglePlayPromptNow(() => onPromptResponse(IRatePrompt.Response.Unknown));
        }
    }

    /// <summary>
    /// Two prompts in a row: a positive first answer shows the second, whose answer is final; any other first
    /// answer makes the final answer Negative.
    /// </summary>
    public sealed class Segmented : IRatePrompt
    {
        private readonly IRatePrompt _firstPrompt;
        private readonly IRatePrompt _secondPrompt;

        public Segmented(IRatePrompt firstPrompt, IRatePrompt secondPrompt)
        {
            _firstPrompt = firstPrompt ?? throw new ArgumentNullException(nameof(firstPrompt));
            _secondPrompt = secondPrompt ?? throw new ArgumentNullException(nameof(secondPrompt));
        }

        public event Action<IRatePrompt.Response>? FirstPromptResponseReceived;

        public event Action<IRatePrompt.Response>? SecondPromptResponseReceived;

        public bool OpenAppStorePageOnPositiveResponse => _secondPrompt.OpenAppStorePageOnPositiveResponse;

        public bool Show(Action<IRatePrompt.Response> onPromptResponse)
        {
            ArgumentNullException.ThrowIfNull(onPromptResponse);
            return _firstPrompt.Show(first =>
            {
                FirstPromptResponseReceived?.Invoke(first);
                if (first != IRatePrompt.Response.Positive)
                {
                    onPromptResponse(IRatePrompt.Response.Negative);
                    return;
                }
                _secondPrompt.Show(second =>
                {
                    SecondPromptResponseReceived?.Invoke(second);
                    onPromptResponse(second);
                });
            });
        }
    }
}
