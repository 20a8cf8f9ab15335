using System.Diagnostics.CodeAnalysis;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

/// <summary>
/// The services of one running game, one per type: scene registries publish themselves here when
/// they are created and withdraw when destroyed, and components fetch them through their own
/// runtime, so two games in one process never see each other's.
/// </summary>
public sealed class ServiceTable
{
    readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// Publishes <paramref name="service"/> as the <typeparamref name="T"/> of this game unless a live
    /// one is already published. Returns false (and changes nothing) when the slot is held by another.
    /// </summary>
    public bool TryPublish<T>(T service) where T : class
    {
        if (Get<T>() is { } holder && !ReferenceEquals(holder, service)) return false;
        services[typeof(T)] = service;
        return true;
    }

    /// <summary>Publishes <paramref name="service"/>, replacing whatever held the slot.</summary>
    public void Publish<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Removes <paramref name="service"/> if it is the one published; another holder stays.</summary>
    public bool Withdraw<T>(T service) where T : class
    {
        if (!services.TryGetValue(typeof(T), out var held) || !ReferenceEquals(held, service)) return false;
        services.Remove(typeof(T));
        return true;
    }

    /// <summary>The published <typeparamref name="T"/>, or null; a destroyed component counts as absent.</summary>
    public T? Get<T>() where T : class
    {
        if (!services.TryGetValue(typeof(T), out var held)) return null;
        if (held is Component c && !c.IsAlive()) return null;
        return (T)held;
    }

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class => (service = Get<T>()) != null;
}
