namespace Zelvora.Engine.Core;

/// <summary>The platform facilities the app reaches by type; the desktop host and tests fill it.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class
        => TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
