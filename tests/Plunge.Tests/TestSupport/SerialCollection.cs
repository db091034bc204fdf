namespace Plunge.Tests;

/// <summary>
/// Tests that need the process to themselves, each class with its reason beside the attribute. They run one
/// at a time, after the others have run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "alone";
}
