/*
 * Sums frame times and destroys the object on the first frame whose sum reaches the limit.
 */
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>Destroys its object, once, after <see cref="destroyAfterSeconds"/> of scaled time.</summary>
public sealed class AutoDestroyAfterTime : Component
{
    public float destroyAfterSeconds;
    private float _elapsedTime;
    private bool _destroyed;

    public override void OnFrame()
    {
        _elapsedTime += Engine.Time.DeltaTime;
        if (_elapsedTime >= destroyAfterSeconds && !_destroyed)
        {
            // Later frames skip the call even if they still run.
            _destroyed = true;
            SceneObject.Destroy();
        }
    }
}
