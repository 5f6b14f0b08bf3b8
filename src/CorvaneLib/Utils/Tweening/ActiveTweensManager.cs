using Kiln.Tweening;

namespace CorvaneLib.Utils;

/// <summary>
/// Keeps one running tween per key (keys compare by value), so animations of one kind never fight over a
/// value. A tween leaves the table when it is killed, also when the tweening library destroys it at its end;
/// its kill removes the key only while the key still maps to that tween, so a late kill of a replaced tween
/// never drops its successor.
/// </summary>
public sealed class ActiveTweensManager
{
    private readonly Dictionary<object, Tween> _tweens = [];

    /// <summary>The tween stored under the key, or none.</summary>
    public Tween? this[object id] => _tweens.TryGetValue(id, out var tween) ? tween : null;

    public int Count => _tweens.Count;

    /// <summary>Plays the tween under the key; a key in use throws the dictionary's duplicate-key error.</summary>
    public void Play(object id, Tween? tween)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (tween is null)
        {
            return;
        }
        _tweens.Add(id, tween);
        var previous = tween.OnKill;
        tween.OnKill = () =>
        {
            previous?.Invoke();
            if (_tweens.TryGetValue(id, out var stored) && stored == tween)
            {
                _tweens.Remove(id);
            }
        };
        tween.Play();
    }

    public void Kill(object id, bool complete)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (_tweens.TryGetValue(id, out var tween))
        {
            tween.Kill(complete);
            if (_tweens.TryGetValue(id, out var stored) && stored == tween)
            {
                _tweens.Remove(id);
            }
        }
    }

    public void KillAll(bool complete)
    {
        foreach (var tween in _tweens.Values.ToArray())
        {
            tween.Kill(complete);
        }
        _tweens.Clear();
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
