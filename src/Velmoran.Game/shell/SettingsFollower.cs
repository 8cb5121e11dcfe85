using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// Applies the scene's <see cref="GameSettings"/> to what it sits on: once as its object is shown, and
/// again at every change while it is shown. A hidden or destroyed object no longer listens, so a screen
/// that was put away is never held by the settings.
/// </summary>
public sealed class SettingsFollower : Component
{
    private GameSettings? _listening;
    private Action<GameSettings>? _apply;

    /// <summary>What applies the settings; given while the object is shown, it is applied at once.</summary>
    public Action<GameSettings>? Apply
    {
        get => _apply;
        set
        {
            _apply = value;
            if (_listening is { } settings)
            {
                value?.Invoke(settings);
            }
        }
    }

    /// <summary>Puts a follower on <paramref name="obj"/> that applies the settings with <paramref name="apply"/>.</summary>
    public static SettingsFollower On(ScreenObject obj, Action<GameSettings> apply)
    {
        var follower = obj.AddComponent<SettingsFollower>();
        follower.Apply = apply;
        return follower;
    }

    protected override void OnEnable()
    {
        var settings = GameSettings.For(Scene);
        _listening = settings;
        settings.Changed += Follow;
        Follow();
    }

    protected override void OnDisable()
    {
        if (_listening is { } settings)
        {
            settings.Changed -= Follow;
            _listening = null;
        }
    }

    private void Follow()
    {
        if (_listening is { } settings)
        {
            _apply?.Invoke(settings);
        }
    }
}
