namespace Velmoran.Engine;

/// <summary>
/// The screens a scene can load, by number or by name. Loading one destroys the root of the screen
/// shown before (objects kept across loads stay, <see cref="Scene.KeepAcrossLoads"/>) and builds the new
/// one; its components start on the next frame.
/// </summary>
public sealed class ScreenLoader
{
    private readonly Scene _scene;
    private readonly List<Entry> _screens = [];

    internal ScreenLoader(Scene scene) => _scene = scene;

    /// <summary>The root of the screen shown; null before the first load.</summary>
    public ScreenObject? Current { get; private set; }

    /// <summary>The number of the screen shown; -1 before the first load.</summary>
    public int CurrentNumber { get; private set; } = -1;

    public string? CurrentName { get; private set; }

    /// <summary>Raised after a screen has been built, with its number and name.</summary>
    public event Action<int, string>? Loaded;

    public void Register(int number, string name, Func<Scene, ScreenObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (_screens.Any(e => e.Number == number || e.Name == name))
        {
            throw new ArgumentException($"A screen numbered {number} or named \"{name}\" is registered already.");
        }

        _screens.Add(new Entry(number, name, build));
    }

    public bool Has(string name) => _screens.Any(e => e.Name == name);

    public void Load(int number) => Load(_screens.FirstOrDefault(e => e.Number == number)
        ?? throw new ArgumentOutOfRangeException(nameof(number), number, "No screen has this number."));

    public void Load(string name) => Load(_screens.FirstOrDefault(e => e.Name == name)
        ?? throw new ArgumentException($"No screen is named \"{name}\".", nameof(name)));

    internal void Forget()
    {
        Current = null;
    }

    private void Load(Entry entry)
    {
        if (Current is { } old && !_scene.IsKeptAcrossLoads(old))
        {
            old.Destroy();
        }

        var root = entry.Build(_scene);
        Current = root;
        CurrentNumber = entry.Number;
        CurrentName = entry.Name;
        Loaded?.Invoke(entry.Number, entry.Name);
    }

    private sealed record Entry(int Number, string Name, Func<Scene, ScreenObject> Build);
}
