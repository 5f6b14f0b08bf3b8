using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>Marks an object whose mesh was generated while the scene was made; nothing happens at run time.</summary>
public sealed class BasicMeshGenerator : Component
{
}

/// <summary>Marks a renderer whose sorting layer is chosen while the scene is made; nothing happens at run time.</summary>
public sealed class EditableSortingLayer : Component
{
}
