namespace Velmoran.Engine;

/// <summary>
/// Objects made from templates: a template is a named way to build an object with its components and
/// children under a parent, so every copy is built alike (the table's cards, objects a peer asks for by
/// name).
/// </summary>
public sealed class Templates
{
    private readonly Scene _scene;
    private readonly Dictionary<string, Func<Scene, ScreenObject?, ScreenObject>> _builders = new(StringComparer.Ordinal);

    internal Templates(Scene scene) => _scene = scene;

    /// <summary>Registers (or replaces) the template of that name.</summary>
    public void Register(string name, Func<Scene, ScreenObject?, ScreenObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>A new object made from the template, under <paramref name="parent"/> (a root when null).</summary>
    public ScreenObject Create(string name, ScreenObject? parent = null) =>
        _builders.TryGetValue(name, out var build)
            ? build(_scene, parent)
            : throw new ArgumentException($"No template is named \"{name}\".", nameof(name));
}
