using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using TetherGlide.Engine;

namespace TetherGlide.Tests.Shared;

/// <summary>
/// Finds class-wide fields that can hold a value of one start of the app: the guard of every project's tests
/// (this file is compiled into each test assembly that guards a project).
/// </summary>
internal static class ClassWideFields
{
    /// <summary>Made once in code and never changed after: shared by every start, and by engines side by side.</summary>
    private static bool IsAsset(Type type)
    {
        if (type.IsArray) return IsAsset(type.GetElementType()!);
        if (type.IsGenericType) return IsAsset(type.GetGenericArguments()[^1]);
        return type == typeof(Mesh) || type == typeof(Material) || type == typeof(Sprite) || type == typeof(Texture2D)
            || type == typeof(AudioClip) || type == typeof(Prefab) || type == typeof(AnimationClip) || type == typeof(StaticBatch);
    }

    public static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    public static IEnumerable<FieldInfo> Of(IEnumerable<Type> types) =>
        from type in types
        // Made by the compiler or a source generator: caches of lambdas and of generated code.
        where !type.ContainsGenericParameters && type.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !type.Name.StartsWith('<')
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral
        select field;

    /// <summary>An object whose contents can change: a collection, or one with a field that can be set.</summary>
    private static bool HasChangingContents(object value)
    {
        if (value is string or Delegate or Type) return false;
        if (value is IEnumerable) return true;
        for (var t = value.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType && f.GetValue(value) is { } inner && HasChangingContents(inner)) return true;
        }
        return false;
    }

    private static bool IsDefault(object? item) => item == null || item.GetType().IsValueType && item.Equals(Activator.CreateInstance(item.GetType()));

    private static object?[] Items(object collection) => ((IEnumerable)collection).Cast<object?>().ToArray();

    /// <summary>
    /// Class-wide fields that can hold a value of one start: any that can be set, and any read-only one whose
    /// contents can change. A read-only collection is a table, flagged when it is empty or holds only default
    /// values (a scratch, a buffer or a collector) or when its contents are not what they were in <paramref name="tables"/>.
    /// </summary>
    public static IEnumerable<FieldInfo> Mutable(IEnumerable<FieldInfo> fields, IReadOnlyDictionary<FieldInfo, object?[]> tables) =>
        from f in fields
        where !IsAsset(f.FieldType)
        let value = f.IsInitOnly && !f.FieldType.IsValueType ? f.GetValue(null) : null
        where !f.IsInitOnly
            || value is IEnumerable and not string && (!tables.TryGetValue(f, out var was) || was.All(IsDefault) || !was.SequenceEqual(Items(value)))
            || value is not null and not IEnumerable && HasChangingContents(value)
        select f;

    public static Dictionary<FieldInfo, object?[]> Tables(IEnumerable<FieldInfo> fields) =>
        fields.Where(f => f.IsInitOnly && f.GetValue(null) is IEnumerable and not string).ToDictionary(f => f, f => Items(f.GetValue(null)!));

}
