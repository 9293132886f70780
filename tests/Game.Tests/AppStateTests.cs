using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Platform;
using TetherGlide.Tests.Shared;

namespace TetherGlide.Game.Tests;

/// <summary>
/// Nothing of one start of the app is class-wide: the engine's values are the engine's, the game's are in its
/// <see cref="GameState"/>. A fresh start is a new engine with a new game state; a scene reload keeps the game
/// state and refills only the singleton slots.
/// </summary>
// Reads every class-wide field of the process: nothing else may change them meanwhile.
[Collection(ProcessWide.Name)]
public class AppStateTests
{
    private static readonly Assembly Engine = typeof(Runtime).Assembly;
    private static readonly Assembly Platform = typeof(Services).Assembly;
    private static readonly Assembly Game = typeof(GameState).Assembly;
    private static readonly Assembly App = typeof(TetherGlide.App.GameApp).Assembly;

    /// <summary>The class-wide fields that are allowed, and why.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Runtime.current"] = "the rule that finds the current engine: it follows the flow of work that made it",
        ["Runtime.framing"] = "per thread, the engine running a frame there (null outside frames): how the current engine is found cheaply",
        ["MessageCache.cache"] = "which behaviour types answer a named message: reflection facts, the same for every engine",
        ["Synth.noiseSource"] = "the noise of the clips synthesised once per process, locked; shared so every start sounds the same",
        ["Log.toStandardError"] = "process-wide host configuration: where the process's log lines go",
        ["NumberText.plain"] = "texts of small numbers, made on first use and the same for every start",
        ["GameProfile.Value"] = "the game as its services know it (name, listings, games project, look): built once, never changed",
        ["Catalogue.GamesProject"] = "the leaderboard and achievements handed to the games service: built once, never changed",
    };

    [Fact]
    public void NoClassWideFieldHoldsStateOfOneStart()
    {
        var fields = ClassWideFields.Of(new[] { Engine, Platform, Game, App }.SelectMany(a => a.GetTypes())).ToList();
        var tables = ClassWideFields.Tables(fields);
        // A played game first, so every table and cache has been used.
        using (var host = new GameplayHost())
        {
            host.Play();
            host.Step(120);
        }
        Runtime.FreshStart();

        var left = ClassWideFields.Mutable(fields, tables).Select(ClassWideFields.Name).Where(n => !Allowed.ContainsKey(n)).ToList();
        Assert.True(left.Count == 0, "Class-wide state of one start (move it into the engine or the game state): " + string.Join(", ", left));
    }

#pragma warning disable CS0067, CS0169, CS0414, CS0649 // planted for the guard, never used
    private static class PlantedCount { private static int count; }
    private static class PlantedEvent { public static event Action? Happened; }
    private static class PlantedProperty { public static bool IsOn { get; set; } }
    private static class PlantedList { private static readonly List<int> items = new(); }
    private static class PlantedHolder { private static readonly Holder holder = new(); }
    private static class PlantedTable { internal static readonly int[] table = [1, 2, 3]; }
    private sealed class Holder { public int value; }
    private static class Constants
    {
        private const int Count = 3;
        private static readonly Vector3 Up = Vector3.UnitY;
        private static readonly string Label = "label";
        private static readonly Action Nothing = () => { };
        private static readonly object Token = new();
        private static readonly Mesh? Shape = null;
        private static readonly int[] Table = [1, 2, 3];
    }
#pragma warning restore CS0067, CS0169, CS0414, CS0649

    [Theory]
    [InlineData(typeof(PlantedCount), true)]
    [InlineData(typeof(PlantedEvent), true)]
    [InlineData(typeof(PlantedProperty), true)]
    [InlineData(typeof(PlantedList), true)]
    [InlineData(typeof(PlantedHolder), true)]
    [InlineData(typeof(PlantedTable), true)]
    [InlineData(typeof(Constants), false)]
    public void TheGuardFindsEveryKindOfClassWideState(Type type, bool flagged)
    {
        var fields = ClassWideFields.Of([type]).ToList();
        var tables = ClassWideFields.Tables(fields);
        if (type == typeof(PlantedTable)) PlantedTable.table[1] = 7;
        try
        {
            Assert.Equal(flagged, ClassWideFields.Mutable(fields, tables).Any());
        }
        finally
        {
            PlantedTable.table[1] = 2;
        }
    }

    [Fact]
    public void EachSessionFlagIsItsOwn()
    {
        Runtime.FreshStart();
        var flags = typeof(GlobalData).GetProperties(BindingFlags.Static | BindingFlags.Public);
        Assert.Equal(7, flags.Length);
        foreach (var flag in flags)
        {
            flag.SetValue(null, true);
            var on = flags.Where(f => (bool)f.GetValue(null)!).Select(f => f.Name).ToList();
            Assert.Equal([flag.Name], on);
            flag.SetValue(null, false);
        }
    }

    /// <summary>The game state's values that a test can change: every settable field but the slots.</summary>
    private static readonly FieldInfo[] StateValues = typeof(GameState)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => !f.IsInitOnly).ToArray();

    /// <summary>A value of the field's type that differs from <paramref name="current"/>.</summary>
    private static object? Changed(FieldInfo f, object? current) => f.FieldType switch
    {
        var t when t == typeof(bool) => !(bool)current!,
        var t when t == typeof(int) => (int)current! + 7,
        var t when t == typeof(float) => (float)current! + 0.25f,
        var t when t == typeof(string) => current + "changed",
        var t when typeof(Delegate).IsAssignableFrom(t) => NoOp(t),
        var t when t == typeof(IStoreController) || t == typeof(IStoreExtensions) => new StartedStore(),
        _ => throw new InvalidOperationException($"{f.Name}: teach this test how to change a {f.FieldType.Name}."),
    };

    /// <summary>A store that has started, as far as the game state can tell.</summary>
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

    [Fact]
    public void FreshStartIsANewEngineWithANewGameState()
    {
        string folder = Directory.CreateTempSubdirectory("tetherglide-appstate-").FullName;
        try
        {
            GameState played;
            using (var host = new GameplayHost())
            {
                host.Play();
                host.Step(60);
                played = GameState.Current;
                Assert.NotEmpty(played.slots);
            }
            var engine = Runtime.FreshStart();
            foreach (var f in StateValues) f.SetValue(played, Changed(f, f.GetValue(played)));
            Settings.SetInt("changed", 1);
            Scenes.Register(3, () => { });

            var next = Runtime.FreshStart();

            Assert.NotSame(engine, next);
            Assert.Same(next, Runtime.Current);
            var state = GameState.Current;
            Assert.NotSame(played, state);
            var blank = new GameState();
            var differ = StateValues.Where(f => !Equals(f.GetValue(blank), f.GetValue(state))).Select(f => f.Name).ToList();
            Assert.True(differ.Count == 0, "A fresh game state starts with these changed: " + string.Join(", ", differ));
            Assert.Empty(state.slots);
            Assert.Null(Controller.self);
            Assert.Equal(0, Settings.GetInt("changed"));
            Assert.False(Scenes.Has(3));
            Assert.Null(Settings.path);
            Assert.Empty(Log.Lines);
        }
        finally
        {
            Runtime.FreshStart();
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
        Runtime.FreshStart();
        var holding =
            from assembly in new[] { Engine, Platform, Game }
            from type in assembly.GetTypes()
            where !type.ContainsGenericParameters
            from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            where field.IsInitOnly && field.GetValue(null) is IEnumerable and not string
            let items = ((IEnumerable)field.GetValue(null)!).Cast<object?>()
            where items.Any(item => item is IAlive || item is DictionaryEntry { Value: IAlive })
            select ClassWideFields.Name(field);
        Assert.Empty(holding);
    }

    /// <summary>Unchanged; for an event, every handler it had is still there (the scene's objects join it while enabled).</summary>
    private static bool Kept(object? before, object? now) => before is Delegate d
        ? now is Delegate n && d.GetInvocationList().All(h => n.GetInvocationList().Contains(h))
        : Equals(before, now);

    [Fact]
    public void SceneReloadKeepsTheGameStateAndRefillsTheSlots()
    {
        using var host = new GameplayHost();
        try
        {
            var state = GameState.Current;
            foreach (var f in StateValues) f.SetValue(state, Changed(f, f.GetValue(state)));
            // The sound switch changes only together with its stored value, which each new manager reads.
            Settings.SetInt(SoundManager.IS_SOUND, SoundManager.isSound ? 0 : 1);
            var before = StateValues.ToDictionary(f => f, f => f.GetValue(state));
            var slots = state.slots.Where(s => s.Value.Exists()).ToDictionary(s => s.Key, s => s.Value);
            Assert.True(slots.Count >= 20, $"only {slots.Count} slots filled");
            var survivor = DontDestroy.Instance!.gameObject;

            // Checked right after the scene's objects are created, before any of them starts a session.
            Scenes.LoadImmediately(0);

            Assert.Same(state, GameState.Current);
            var changed = StateValues.Where(f => !Kept(before[f], f.GetValue(state))).Select(f => f.Name).ToList();
            Assert.True(changed.Count == 0, "A reload changed these: " + string.Join(", ", changed));
            foreach (var (type, old) in slots)
            {
                var now = state.slots.GetValueOrDefault(type);
                Assert.True(now.Exists(), $"{type.Name}'s slot is empty after the reload.");
                // The surviving object and everything under it (the promotion's canvas, the permission bridge).
                bool survives = ((Component)old).transform.root == survivor.transform;
                Assert.True(survives == ReferenceEquals(old, now), $"{type.Name}: only the surviving object's slots keep their object.");
            }
        }
        finally
        {
            Runtime.FreshStart();
        }
    }

    /// <summary>The surviving services object is built once per start: a reload builds no twin of it.</summary>
    [Fact]
    public void ASceneReloadDoesNotBuildTheServicesAgain()
    {
        using var host = new GameplayHost();
        var survivor = DontDestroy.Instance!.gameObject;
        int parts = survivor.transform.childCount;

        Scenes.LoadImmediately(0);

        // Counted before the frame's end, which would tear down a twin destroyed at its creation.
        Assert.Equal(1, host.engine.Roots.Count(r => r.name == survivor.name));
        Assert.Same(survivor, DontDestroy.Instance!.gameObject);
        Assert.Equal(parts, survivor.transform.childCount);
    }
}
