using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// When created, makes one instance of each named template and destroys it at once, so that whatever the
/// template's components load is loaded before it is first needed. A template that cannot be made is logged
/// and the others still are.
/// </summary>
public sealed class AssetPreloader : Component
{
    /// <summary>Names of templates registered with <see cref="Resources.Templates"/>.</summary>
    public List<string> preloadTemplates = [];

    public override void OnCreate()
    {
        foreach (var name in preloadTemplates)
        {
            try
            {
                Engine.Resources.Templates.Instantiate(name).DestroyImmediate();
            }
            catch (ResourceException e)
            {
                Engine.Log.Error("AssetPreloader: " + e.Message);
            }
        }
    }
}
