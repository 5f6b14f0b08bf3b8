/*
 * Stands in for the consent provider in scene tests: it counts updates, records whether each
 * prompt was started by the user and shows no window.
 */
using CorvaneLib.Ads;

namespace Brimvale.Tests.UI;

/// <summary>A consent provider whose state and prompt answers a test sets.</summary>
internal sealed class FakeConsent(AskedConsentState initial) : CMP
{
    public FakeConsent()
        : this(AskedConsentState.NotAsked)
    {
    }

    public int Updates { get; private set; }

    public List<bool> Prompts { get; } = [];

    public bool PromptAnswer { get; set; } = true;

    public override bool IsCertified => true;

    public override bool CanChangeConsent => true;

    public override ConsentState ConsentState => ConsentState.Unknown;

    /// <summary>
    /// The initial state is applied only while the state is still NotAsked, so a later update
    /// doesn't overwrite what a test set through `Answer`, unless that was NotAsked itself.
    /// </summary>
    public override void UpdateConsentState()
    {
        Updates++;
        if (AskedConsentState == AskedConsentState.NotAsked && initial != AskedConsentState.NotAsked)
        {
            AskedConsentState = initial;
        }
    }

    public override bool ShowConsentPrompt(bool userInitiated)
    {
        Prompts.Add(userInitiated);
        return PromptAnswer;
    }

    public override void Reset()
    {
    }

    /// <summary>The player answered the prompt.</summary>
    public void Answer(AskedConsentState state) => AskedConsentState = state;
}
