using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

/// <summary>The scene singleton through which the app shows advertising; binders are made for it by the registry's factory.</summary>
public abstract partial class AdsManager : AwakeSingleton<AdsManager>
{
}
