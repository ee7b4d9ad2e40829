using System.Collections.Concurrent;

namespace Castrovar.Engine;

/// <summary>
/// Code attached to a state of an animator controller (by type name in <see cref="AnimState.behaviours"/>).
/// Each animator gets its own instance per state; it is told when the state is entered, on every animator
/// update while the state is current, and when the state is left.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    private static readonly ConcurrentDictionary<string, Type?> s_types = new(StringComparer.Ordinal);

    /// <summary>The state behaviour class of that name in any loaded assembly; null (logged) when there is none.</summary>
    internal static Type? FindType(string typeName, string controller)
    {
        // The registered assemblies first (the game's): scanning every loaded one, the runtime's own included, costs a
        // tenth of a second.
        var t = s_types.GetOrAdd(typeName, static n =>
        {
            Type? found = TypeRegistry.FindStateBehaviour(n);
            if (found is not null) return found;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (System.Reflection.ReflectionTypeLoadException ex) { types = ex.Types.OfType<Type>().ToArray(); }
                foreach (var c in types)
                    if (c.Name == n && typeof(StateMachineBehaviour).IsAssignableFrom(c) && !c.IsAbstract) return c;
            }
            return found;
        });
        if (t is null) Log.Error($"animator '{controller}': unknown state behaviour '{typeName}'");
        return t;
    }
}
