using System.Reflection;
using System.Runtime.CompilerServices;

namespace ShellSiege.Platform;

/// <summary>
/// Compiles code ahead, on a worker thread: code first run inside one frame (a scene's build wakes hundreds of objects
/// whose methods have never run) is otherwise compiled in that frame. Compiling runs none of it.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles the methods and constructors of those types on the calling thread (generic ones are left: their code depends on the types they are used with).</summary>
    public static void Compile(IEnumerable<Type> types)
    {
        foreach (var type in types) Compile(type);
    }

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters) return;
        // A closed generic base (bindings of one kind of key) has code of its own for those types: it goes with them.
        if (type.BaseType is { IsConstructedGenericType: true } generic) Compile(generic);
        foreach (var method in type.GetMethods(Declared))
            if (Compilable(method)) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        // A static constructor is compiled, not run: it runs when the game first needs it, as it would.
        foreach (var constructor in type.GetConstructors(Declared))
            if (Compilable(constructor)) RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
    }

    private static bool Compilable(MethodBase method) => !method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() != null;
}
