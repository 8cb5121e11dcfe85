namespace Velmoran.Engine.Tests;

/// <summary>Tests that change environment variables: they run alone, since the variables are the whole process's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "Environment variables";
}
