/*
 * Turns the whole-stream contract of TavikStorage into text: the base scrambles before DoSave and
 * unscrambles after DoCreateReadStream, so only base64 conversion happens here.
 */
using Kiln;

namespace CorvaneLib.Tavikstore;

/// <summary>A store kept as one base64 text in the engine's key-value settings store, under the identifier.</summary>
public sealed class TavikHostPrefsStorage : TavikStorage
{
    public TavikHostPrefsStorage(TavikSettings settings)
        : base(settings)
    {
    }

    public static new bool Exists(TavikSettings settings) => SettingsStore.HasKey(settings.Identifier);

    public static new void Delete(TavikSettings settings) => SettingsStore.DeleteKey(settings.Identifier);

    public static new void Rename(TavikSettings settings, TavikSettings newSettings)
    {
        var store = SettingsStore;
        var text = store.GetString(settings.Identifier, "");
        // Deleting before writing matters when both identifiers are equal: the reverse order would
        // erase the text just stored.
        store.DeleteKey(settings.Identifier);
        store.SetString(newSettings.Identifier, text);
    }

    /// <summary>
    /// Base64 turns every 3 bytes into 4 characters, so the 6-byte header alone takes 8.
    /// </summary>
    protected override void DoSave(ReadOnlySpan<byte> bytes) =>
        SettingsStore.SetString(Settings.Identifier, Convert.ToBase64String(bytes));

    /// <summary>The decoded text; an empty stream when the key is missing.</summary>
    protected override Stream DoCreateReadStream()
    {
        var text = SettingsStore.GetString(Settings.Identifier, "");
        try
        {
            // A text such as "abc", whose length is no multiple of 4, raises FormatException here.
            return new MemoryStream(Convert.FromBase64String(text), writable: false);
        }
        catch (FormatException e)
        {
            throw new TavikInvalidDataException($"The setting \"{Settings.Identifier}\" is not base64 text", e);
        }
    }

    /// <summary>
    /// Looked up on each access, so calls follow whichever engine is current.
    /// </summary>
    private static SettingsStore SettingsStore => Engine.Current.Settings;
}
