using Kiln.Tweening;

namespace CorvaneLib.Utils;

/// <summary>One running tween per key: a tween leaves its key when it is killed or ends.</summary>
public sealed class ActiveTweensManager
{
    private readonly Dictionary<object, Tween> _tweens = new();

    public Tween? this[object id] => _tweens.GetValueOrDefault(id);

    /// <summary>Registers and plays the tween; a key in use is the dictionary's duplicate-key error.</summary>
    public void Play(object id, Tween? tween)
    {
        if (tween is null)
        {
            return;
        }
        var previous = tween.OnKill;
        tween.OnKill = () =>
        {
            previous?.Invoke();
            if (_tweens.TryGetValue(id, out var stored) && ReferenceEquals(stored, tween))
            {
                _tweens.Remove(id);
            }
        };
        _tweens.Add(id, tween);
        tween.Play();
    }

    public void Kill(object id, bool complete)
    {
        if (_tweens.Remove(id, out var tween))
        {
            tween.Kill(complete);
        }
    }

    public void KillAll(bool complete)
    {
        var tweens = _tweens.Values.ToList();
        _tweens.Clear();
        foreach (var tween in tweens)
        {
            tween.Kill(complete);
        }
    }

    public void PlayAndKillExisting(object id, Tween? tween, bool completeKilledTween)
    {
        Kill(id, completeKilledTween);
        if (tween is not null)
        {
            Play(id, tween);
        }
    }
}
