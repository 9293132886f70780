using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Platform;

namespace TetherGlide.Game.Tests;

/// <summary>
/// A fresh start of the app clears every class-wide value of the game, the platform layer and the engine; a
/// scene reload keeps every class-wide value of the game and refills only the singletons' slots. The fields
/// are found by reflection, so state added later without a reset fails here.
/// </summary>
public class AppStateTests
{
    /// <summary>Set once per process by the host, not state of one start of the app.</summary>
    private static readonly HashSet<string> HostConfiguration =
    [
        "Log.toStandardError", "Runtime.madeLast",
        // Per thread, the engine running a frame there (null outside frames): how the current engine is found.
        "Runtime.framing",
    ];

    /// <summary>Built once in code and never changed after: shared by every start.</summary>
    private static bool IsAsset(Type type)
    {
        var t = type.IsArray ? type.GetElementType()! : type;
        return t == typeof(Mesh) || t == typeof(Material) || t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip);
    }

    private static IEnumerable<FieldInfo> ClassWideFields(params Assembly[] assemblies) =>
        from assembly in assemblies
        from type in assembly.GetTypes()
        where !type.ContainsGenericParameters && type.GetCustomAttribute<CompilerGeneratedAttribute>() == null
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && !field.IsInitOnly && !IsAsset(field.FieldType)
            && !HostConfiguration.Contains($"{type.Name}.{field.Name}")
        select field;

    private static readonly Assembly Engine = typeof(Runtime).Assembly;
    private static readonly Assembly Platform = typeof(Services).Assembly;
    private static readonly Assembly Game = typeof(AppState).Assembly;

    private static bool IsSlot(FieldInfo f) => typeof(IAlive).IsAssignableFrom(f.FieldType);

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    /// <summary>A value of the field's type that differs from <paramref name="current"/>.</summary>
    private static object? Changed(FieldInfo f, object? current, string folder) => f.FieldType switch
    {
        var t when t == typeof(bool) => !(bool)current!,
        var t when t == typeof(int) => (int)current! + 7,
        var t when t == typeof(long) => (long)current! + 7,
        var t when t == typeof(float) => (float)current! + 0.25f,
        var t when t == typeof(double) => (double)current! + 0.25,
        var t when t == typeof(string) => Path.Combine(folder, "changed"),
        var t when t == typeof(Vector2) => (Vector2)current! + Vector2.One,
        var t when t == typeof(Color) => (Color)current! == Color.Hex(0x123456) ? Color.Hex(0x654321) : Color.Hex(0x123456),
        var t when t == typeof(Random) => new Random(99),
        var t when t == typeof(RollingFile) => new RollingFile(Path.Combine(folder, "changed.log"), 1024, 1),
        var t when typeof(Delegate).IsAssignableFrom(t) => NoOp(t),
        var t when t == typeof(IStoreController) || t == typeof(IStoreExtensions) => new StartedStore(),
        _ => throw new InvalidOperationException($"{Name(f)}: teach this test how to change a {f.FieldType.Name}."),
    };

    /// <summary>A store that has started, as far as a class-wide handle can tell.</summary>
    private sealed class StartedStore : IStoreController, IStoreExtensions
    {
        public IReadOnlyList<IStoreProduct> products => [];
        public IStoreProduct? WithId(string id) => null;
        public void InitiatePurchase(IStoreProduct product) { }
        public string platformName => "test";
        public bool supportsRestore => false;
        public void RestoreTransactions(Action<bool> finished) { }
    }

    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static bool Same(object? fresh, object? now) => fresh switch
    {
        Random => now is Random r && r.NextDouble() == new Random(Rand.ProcessStartSeed).NextDouble(),
        _ => Equals(fresh, now),
    };

    [Fact]
    public void FreshStartClearsEveryClassWideValue()
    {
        string folder = Directory.CreateTempSubdirectory("tetherglide-appstate-").FullName;
        try
        {
            // A played game first, so every class-wide value has been touched.
            using (var host = new GameplayHost())
            {
                host.Play();
                host.Step(60);
            }
            AppState.Reset();
            var fields = ClassWideFields(Engine, Platform, Game).Where(f => !IsSlot(f)).ToList();
            var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
            foreach (var f in fields) f.SetValue(null, Changed(f, fresh[f], folder));
            Settings.SetInt("changed", 1);
            Scenes.Register(3, () => { });

            AppState.Reset();

            var left = fields.Where(f => !Same(fresh[f], f.GetValue(null))).Select(Name).ToList();
            Assert.True(left.Count == 0, "A fresh start left these changed: " + string.Join(", ", left));
            Assert.Equal(0, Settings.GetInt("changed"));
            Assert.False(Scenes.Has(3));
            Assert.Null(Settings.path);
            Assert.Empty(Log.Lines);
            var filled = ClassWideFields(Game).Where(IsSlot).Where(f => ((IAlive?)f.GetValue(null)).Exists()).Select(Name).ToList();
            Assert.True(filled.Count == 0, "Singleton slots still filled after a fresh start: " + string.Join(", ", filled));
        }
        finally
        {
            AppState.Reset();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Read-only collections are class-wide state too: one that still holds a scene object after a fresh start
    /// keeps the abandoned engine, and everything it built, alive (the menu's primary button did, about a
    /// megabyte per start of the app).
    /// </summary>
    [Fact]
    public void FreshStartLeavesNoSceneObjectInAClassWideCollection()
    {
        // Left on the menu, as a player closing the app would: its buttons are live when the engine goes.
        using (var host = new GameplayHost()) host.Step(60);
        AppState.Reset();
        var holding =
            from assembly in new[] { Engine, Platform, Game }
            from type in assembly.GetTypes()
            where !type.ContainsGenericParameters
            from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            where field.IsInitOnly && field.GetValue(null) is System.Collections.IEnumerable and not string
            let items = ((System.Collections.IEnumerable)field.GetValue(null)!).Cast<object?>()
            where items.Any(item => item is IAlive || item is System.Collections.DictionaryEntry { Value: IAlive })
            select Name(field);
        Assert.Empty(holding);
    }

    /// <summary>Unchanged; for an event, every handler it had is still there (the scene's objects join it while enabled).</summary>
    private static bool Kept(object? before, object? now) => before is Delegate d
        ? now is Delegate n && d.GetInvocationList().All(h => n.GetInvocationList().Contains(h))
        : Equals(before, now);

    [Fact]
    public void SceneReloadKeepsEveryClassWideValueAndRefillsTheSlots()
    {
        string folder = Directory.CreateTempSubdirectory("tetherglide-appstate-").FullName;
        using var host = new GameplayHost();
        try
        {
            var values = ClassWideFields(Game).Where(f => !IsSlot(f)).ToList();
            foreach (var f in values) f.SetValue(null, Changed(f, f.GetValue(null), folder));
            // The sound switch changes only together with its stored value, which each new manager reads.
            Settings.SetInt(SoundManager.IS_SOUND, SoundManager.isSound ? 0 : 1);
            var before = values.ToDictionary(f => f, f => f.GetValue(null));
            var slots = ClassWideFields(Game).Where(IsSlot).ToDictionary(f => f, f => (IAlive?)f.GetValue(null));
            var survivor = DontDestroy.Instance!.gameObject;

            // Checked right after the scene's objects are created, before any of them starts a session.
            Scenes.LoadImmediately(0);

            var changed = values.Where(f => !Kept(before[f], f.GetValue(null))).Select(Name).ToList();
            Assert.True(changed.Count == 0, "A reload changed these: " + string.Join(", ", changed));
            foreach (var (slot, old) in slots.Where(s => s.Value.Exists()))
            {
                var now = (IAlive?)slot.GetValue(null);
                Assert.True(now.Exists(), $"{Name(slot)} is empty after the reload.");
                // The surviving object and everything under it (the promotion's canvas, the permission bridge).
                bool survives = ((Component)old!).transform.root == survivor.transform;
                Assert.True(survives == ReferenceEquals(old, now), $"{Name(slot)}: only the surviving object's slots keep their object.");
            }
        }
        finally
        {
            AppState.Reset();
            Directory.Delete(folder, true);
        }
    }
}
