namespace Brivolt.Engine;

/// <summary>
/// The host's services for one runtime, looked up by type: what the game reaches outside itself (links,
/// forms, accounts, ads) comes in here with the runtime, so tests hand in fakes instead of patching statics.
/// </summary>
public sealed class ServiceSet
{
    readonly Dictionary<Type, object> _byType = new();

    /// <summary>Adds or replaces the service of type <typeparamref name="T"/>.</summary>
    public ServiceSet Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _byType[typeof(T)] = service;
        return this;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when the host gave none.</summary>
    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
