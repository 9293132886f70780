namespace TetherGlide.Platform;

/// <summary>
/// Which local services are told to fail, by name: set from <c>--fail NAME</c> at start-up and switchable
/// while the game runs, so tests and players can walk every retry and error path of the real code.
/// Each local service asks at the moment it would talk to its outside world.
/// </summary>
public sealed class Faults
{
    /// <summary>The services that can be told to fail; <c>--fail</c> accepts these names only.</summary>
    public static readonly IReadOnlyList<string> Names = ["analytics", "store", "ads", "signin", "promo", "share", "url"];

    private readonly HashSet<string> failing = new(StringComparer.OrdinalIgnoreCase);

    public Faults(IEnumerable<string>? names = null)
    {
        foreach (var name in names ?? []) Set(name, true);
    }

    public bool Fails(string service) => failing.Contains(service);

    public void Set(string service, bool fail)
    {
        if (!Names.Contains(service, StringComparer.OrdinalIgnoreCase))
            throw new ArgumentException($"'{service}' is not a service that can fail (one of {string.Join(", ", Names)}).", nameof(service));
        if (fail) failing.Add(service);
        else failing.Remove(service);
    }
}
