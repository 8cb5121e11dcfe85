namespace Velmoran.Engine;

/// <summary>
/// The one reader of the settings the environment gives (paths, addresses, identifiers, the display). A
/// variable that is unset, empty or only spaces counts as not given, so a stray <c>NAME=</c> in a shell
/// leaves the default in place; a value is taken without the spaces around it.
/// </summary>
public static class EnvironmentSettings
{
    /// <summary>The value of the variable <paramref name="name"/>, trimmed; null when it gives nothing.</summary>
    public static string? Read(string name)
    {
#pragma warning disable RS0030 // The one place that reads the environment.
        var value = Environment.GetEnvironmentVariable(name);
#pragma warning restore RS0030
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }
}
