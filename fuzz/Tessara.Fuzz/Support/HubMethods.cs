using System.Reflection;
using Microsoft.AspNetCore.SignalR;

namespace Tessara.Fuzz.Support;

/// <summary>
/// The methods a client may call on a hub, found as the framework finds them (public instance methods the hub class
/// declares, not those of its base classes), and the binder that tells the protocol their parameter types.
/// </summary>
public sealed class HubMethods<THub> : IInvocationBinder where THub : Hub
{
    private readonly Dictionary<string, MethodInfo> methods = typeof(THub)
        .GetMethods(BindingFlags.Public | BindingFlags.Instance)
        .Where(m => !m.IsSpecialName && m.GetBaseDefinition().DeclaringType == typeof(THub))
        .ToDictionary(m => m.Name, StringComparer.OrdinalIgnoreCase);

    public MethodInfo? Find(string name) => methods.GetValueOrDefault(name);

    public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
        Find(methodName)?.GetParameters().Select(p => p.ParameterType).ToArray()
            ?? throw new HubException($"Method '{methodName}' does not exist.");

    /// <summary>Clients send no answers to calls of the server's here.</summary>
    public Type GetReturnType(string invocationId) => throw new InvalidOperationException("No call of the server awaits an answer.");

    public Type GetStreamItemType(string streamId) => throw new InvalidOperationException("The hub takes no streams.");
}
