using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>Keeps its object alive across scene changes.</summary>
public sealed class DontDestroyOnLoad : Component
{
    public override void OnCreate() => SceneObject.PersistsAcrossScenes = true;
}
