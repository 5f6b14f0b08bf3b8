namespace CorvaneLib.NoxAppsServer;

/// <summary>The reply of the remote-settings service: a flat table of text keys and text values.</summary>
[Serializable]
public sealed class NoxRemoteConfigData
{
    public List<SettingsEntry?>? settings;

    [Serializable]
    public sealed class SettingsEntry
    {
        public string? k;
        public string? v;
    }
}

/// <summary>The reply of the support-code service.</summary>
[Serializable]
public sealed class SupportCodeResponse
{
    public int status;
    public string? action_str;
}
