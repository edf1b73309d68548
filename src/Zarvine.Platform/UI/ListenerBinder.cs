using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Zarvine.Platform;

/// <summary>
/// Binds a button listener's method to another target (the copy of its component). Creating a delegate
/// through reflection costs microseconds, and a list of a thousand copied buttons rebinds thousands of
/// them; so each method gets a small compiled binder once, which makes the same delegate a method group
/// in code would.
/// </summary>
static class ListenerBinder
{
    static readonly Dictionary<MethodInfo, Func<object, Action>?> Binders = new();
    static readonly ConstructorInfo ActionCtor = typeof(Action).GetConstructor([typeof(object), typeof(IntPtr)])!;

    public static Action Rebind(Action listener, object target)
    {
        var method = listener.Method;
        Func<object, Action>? bind;
        lock (Binders)
        {
            if (!Binders.TryGetValue(method, out bind)) Binders[method] = bind = Compile(method);
        }
        return bind is not null ? bind(target) : (Action)Delegate.CreateDelegate(typeof(Action), target, method);
    }

    // Plain instance methods of classes only; anything else (static methods closed over their first
    // argument, generic or struct methods) keeps the reflection path, as does the ahead-of-time build,
    // which cannot emit code.
    static Func<object, Action>? Compile(MethodInfo method)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return null;
        var owner = method.DeclaringType;
        if (method.IsStatic || owner is null || owner.IsValueType || method.ContainsGenericParameters
            || method.ReturnType != typeof(void) || method.GetParameters().Length != 0)
            return null;
        try
        {
            var dm = new DynamicMethod("Bind_" + method.Name, typeof(Action), [typeof(object)], owner.Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            // The method itself, not a virtual lookup: the listener already names the override it runs.
            il.Emit(OpCodes.Ldftn, method);
            il.Emit(OpCodes.Newobj, ActionCtor);
            il.Emit(OpCodes.Ret);
            return dm.CreateDelegate<Func<object, Action>>();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidProgramException or MemberAccessException)
        {
            return null;
        }
    }
}
