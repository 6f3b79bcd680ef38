using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Salvobox.Engine.Scene;

/// <summary>
/// Which of the per-step, per-frame and contact hooks a kind of behaviour has (overrides), found once a type: the
/// scene runs a hook only for those that have it, as the others' do nothing.
/// </summary>
internal readonly record struct BehaviourHooks(bool PhysicsStep, bool Frame, bool Contact)
{
    // Games are played on several threads at once (the level checker, the editor's live check).
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Known = new();

    public static BehaviourHooks Of(Behaviour behaviour) => Known.GetOrAdd(behaviour.GetType(), Find);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Behaviour keeps its public methods in every kind (DynamicallyAccessedMembers on the class).")]
    private static BehaviourHooks Find(Type type) =>
        new(Overrides(type, nameof(Behaviour.OnPhysicsStep)), Overrides(type, nameof(Behaviour.OnFrame)), Overrides(type, nameof(Behaviour.OnContact), typeof(GameObject)));

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string hook, params Type[] parameters) =>
        type.GetMethod(hook, BindingFlags.Public | BindingFlags.Instance, parameters)?.DeclaringType != typeof(Behaviour);
}
