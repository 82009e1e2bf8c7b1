/*
 * Finds by reflection the static fields of the engine and game assemblies that can still change,
 * and tries each one that Allowed does not name. Check resets the registry, reads the field, puts
 * in a changed value, resets again and compares the two readings; TryDirty and AddOneTo make the
 * change, and TryMake supplies objects where there are none. The work is done on the live statics
 * of the process, so Check restores the field and resets once more before the next one is tried. A
 * second test keeps Allowed in step with the fields that are really there.
 */
using System.CodeDom.Compiler;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kestrix.Engine;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Foundation;

/// <summary>
/// Every mutable static of the engine and the game is put back by <see cref="StaticReset"/>: each one is
/// given a value no fresh process has (a collection gets an element), the registry is reset, and the field
/// must be as a fresh process would see it. A static that a new scene or a new test must not inherit and
/// that nobody resets shows up here by name.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StaticResetCoverageTests
{
    /// <summary>Statics that stay as they are across a reset, each with its reason.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["StaticReset.Resets"] = "the registry itself: classes register once, from their static constructors",
        ["Application.Identifier"] = "set once by the program before the first host; the same for the whole process",
        ["Canvas.ReferenceSize"] = "the game's canvas, handed over once by its app definition before the first host; the same for the whole process",
        ["Application.Version"] = "set once by the program before the first host; the same for the whole process",
        ["AudioPlayer.Backend"] = "the host's audio device, put in before the game starts (tests put a recorder in after the host's reset)",
        ["TextMetrics._measure"] = "the window backend's text measure, put in with the window; a reset would measure a live window by estimates",
        ["Log.MaxFileBytes"] = "a size limit that tests lower around a run and put back themselves; a reset at the run's start would undo it",
        ["JsonlFile.MaxFileBytes"] = "a size limit that tests lower around a run and put back themselves; a reset at the run's start would undo it",
        ["DataFolder._held"] = "the folder the running host holds with its lock; the host lets go of it when it ends, not a reset",
        ["DataFolder._lastWatch"] = "the time of the last look at the folder; an old time only makes the next look come sooner",
        ["SceneManager.LoadCount"] = "counts the loads of the process; its readers (tests, the soak report) take differences",
        ["Transform.ChangeStamp"] = "only grows: what was compared against an older value must never see it come back",
        ["Transform.HierarchyStamp"] = "only grows: what was compared against an older value must never see it come back",
        ["Canvas._nextSerial"] = "only grows: what was compared against an older value must never see it come back",
        ["MotionLog.Epoch"] = "only grows: what was compared against an older value must never see it come back",
        ["MotionLog._open"] = "goes with MotionLog.Epoch, which only grows",
        ["MotionLog._everywhere"] = "the last epoch whose change nobody could place; goes with MotionLog.Epoch, which only grows (a reset sets it to the current epoch)",
        ["MainThread._generation"] = "only grows: what was compared against an older value must never see it come back (a continuation of an older generation is dropped)",
        ["PhysicsLoop.FixedStep"] = "set and cleared with the physics world, which Physics's reset drops",
        ["Physics._world"] = "dropped by Physics's own reset, which tears the world down (no world can be made up to try it)",
        ["Physics._queryMask"] = "scratch of the ray query in progress, written before every use",
        ["Physics._queryTriggers"] = "scratch of the ray query in progress, written before every use",
        ["Physics._queryMax"] = "scratch of the ray query in progress, written before every use",
        ["Physics._queryResults"] = "scratch of the ray query in progress, written before every use",
        ["Physics._queryOrigin"] = "scratch of the ray query in progress, written before every use",
        ["Physics._queryDir"] = "scratch of the ray query in progress, written before every use",
        ["OsReachability._last"] = "the operating system's network answer: the machine's state, not the game's",
        ["OsReachability._askedAt"] = "the operating system's network answer: the machine's state, not the game's",
        ["OsReachability._inFlight"] = "a question on a pool thread; cleared under it, its answer would land after the reset",
        ["OsReachability._first"] = "a question on a pool thread; cleared under it, its answer would land after the reset",
        ["CountdownTimer._texts"] = "a cache of clock texts, the same in every process",
        ["FrameHooks.Cache"] = "a cache of which component types override a frame hook, the same in every process",
        ["BoardBlock._blockMask"] = "a cache of a layer mask made from fixed layer names, the same in every process",
        ["ShapeBlock._boardMask"] = "a cache of a layer mask made from fixed layer names, the same in every process",
    };

    /// <summary>
    /// Read-only fields are looked at only when their type is one of these, since their contents
    /// can change though the field cannot. A kind added here needs a Count property and an adder
    /// that AddOneTo knows: Enqueue for Queue, Push for Stack, Add for the rest.
    /// </summary>
    private static readonly Type[] CollectionKinds =
        [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>)];

    [Fact]
    public void EveryMutableStaticOfTheEngineAndTheGameIsPutBackByTheReset()
    {
        using var game = new GameHarness(boot: false);
        var missing = new List<string>();
        foreach (var (name, field) in MutableStatics())
        {
            if (Allowed.ContainsKey(name)) continue;
            string? fault = Check(field);
            if (fault != null) missing.Add($"{name}: {fault}");
        }
        StaticReset.ResetAll();
        Assert.True(missing.Count == 0, "register a reset where these are declared, or allow them with a reason:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Guards the list against stale entries: a field that was renamed, removed, made constant, or
    /// made read-only without being a collection drops out of MutableStatics, and its name then
    /// fails here.
    /// </summary>
    [Fact]
    public void EveryAllowedNameIsAMutableStaticStill()
    {
        // Names carry no namespace and no outer type, so two types with the same simple name share
        // their entries: allowing a field of one also allows its namesake in the other.
        var names = MutableStatics().Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var name in Allowed.Keys) Assert.Contains(name, names);
    }

    private static IEnumerable<(string Name, FieldInfo Field)> MutableStatics()
    {
        var assemblies = new[] { typeof(StaticReset).Assembly, typeof(GameBoot).Assembly };
        var types = new HashSet<Type>();
        // GetTypes gives a generic class only in its open form, whose statics have no value to
        // read. Walking up from a class that derives from a closed form finds that form; a
        // construction that no class derives from is not found.
        foreach (var t in assemblies.SelectMany(a => a.GetTypes()))
        {
            // Generic statics live on each construction: take those the two assemblies make.
            for (var b = t; b != null; b = b.BaseType)
                if (!b.ContainsGenericParameters && assemblies.Contains(b.Assembly)) types.Add(b);
        }
        foreach (var t in types)
        {
            if (IsGenerated(t)) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot change. Generated fields are passed over too, except the
                // backing fields of auto-properties, which are marked as generated but hold what
                // the property stores.
                if (f.IsLiteral || IsGenerated(f) && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                // A read-only field of another type is left out even if the object it points to
                // can change, an array for example.
                if (f.IsInitOnly && !IsCollection(f.FieldType)) continue;
                yield return ($"{NameOf(t)}.{PropertyName(f)}", f);
            }
        }
    }

    private static bool IsGenerated(MemberInfo m) =>
        m.Name.Contains('<', StringComparison.Ordinal) || m.IsDefined(typeof(CompilerGeneratedAttribute)) || m.IsDefined(typeof(GeneratedCodeAttribute))
        || m is Type { DeclaringType: { } outer } && IsGenerated(outer);

    private static bool IsCollection(Type t) => t.IsGenericType && CollectionKinds.Contains(t.GetGenericTypeDefinition());

    private static string PropertyName(FieldInfo f) => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;

    private static string NameOf(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(",", t.GetGenericArguments().Select(NameOf))}>" : t.Name;

    /// <summary>Null when the reset puts the field back; else what is wrong.</summary>
    private static string? Check(FieldInfo field)
    {
        // The reading after this first reset is the yardstick, so leftovers of earlier tests in
        // fields that do have a reset cannot be taken for the fresh value.
        StaticReset.ResetAll();
        object? fresh = field.GetValue(null);
        object? added = null;
        try
        {
            if (field.IsInitOnly)
            {
                if (fresh == null) return null;
                added = AddOneTo(fresh);
                if (added == null) return "cannot add an element to try it";
            }
            else
            {
                if (!TryDirty(field.FieldType, fresh, out object? dirty)) return "cannot make a value to try it";
                field.SetValue(null, dirty);
            }
            // The registered resets now run against the changed value, which may be null or a
            // hollow object; one that throws on it is reported by the catch below.
            StaticReset.ResetAll();
            object? after = field.GetValue(null);
            return Fresh(fresh, after) ? null : $"not reset (fresh {Show(fresh)}, after the reset {Show(after)})";
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            return $"the reset failed on a changed value: {e.GetBaseException().Message}";
        }
        finally
        {
            // Whatever happened, the next field starts from a fresh registry.
            if (!field.IsInitOnly) field.SetValue(null, fresh);
            else if (added != null) fresh!.GetType().GetMethod("Remove", [added.GetType()])?.Invoke(fresh, [added]);
            // Queue and Stack have no Remove, so for them this call is what remains to take the
            // made-up element out.
            StaticReset.ResetAll();
        }
    }

    private static bool Fresh(object? fresh, object? after)
    {
        if (fresh == null || after == null) return fresh == null && after == null;
        if (fresh.GetType().IsValueType || fresh is string) return Equals(fresh, after);
        // A reset may put in a new instance, so identity is not compared; two collections match
        // when their counts do.
        if (IsCollection(fresh.GetType())) return Count(fresh) == Count(after);
        // For other objects being there is enough: TryDirty changed such a field to null, so a
        // non-null value means that it was filled again.
        return true;
    }

    private static int Count(object collection) => (int)collection.GetType().GetProperty("Count")!.GetValue(collection)!;

    private static string Show(object? v) => v == null ? "null" : IsCollection(v.GetType()) ? $"{Count(v)} element(s)" : v.ToString() ?? v.GetType().Name;

    /// <summary>Adds one made-up element; returns it (a key for a dictionary), or null when none can be made.</summary>
    private static object? AddOneTo(object collection)
    {
        var t = collection.GetType();
        var args = t.GetGenericArguments();
        // A null element is refused, as dictionary keys cannot be null. It occurs for a Nullable
        // element type, whose default instance is null.
        if (!TryMake(args[0], out object? element) || element == null) return null;
        if (args.Length == 2)
        {
            if (!TryMake(args[1], out object? value)) return null;
            // Add throws if the key is there already. Made-up strings differ by their Guid, but a
            // value-type key is the default, 0 for an int, and must not be in use in the fresh
            // dictionary.
            t.GetMethod("Add")!.Invoke(collection, [element, value]);
        }
        else t.GetMethod(t.GetGenericTypeDefinition() == typeof(Queue<>) ? "Enqueue" : t.GetGenericTypeDefinition() == typeof(Stack<>) ? "Push" : "Add")!
            .Invoke(collection, [element]);
        return element;
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="fresh"/>.</summary>
    private static bool TryDirty(Type type, object? fresh, out object? dirty)
    {
        dirty = null;
        var inner = Nullable.GetUnderlyingType(type);
        // Reflection boxes a nullable as null or as its plain value. With a value, null is the
        // change and dirty stays null; without one, the inner type's default is changed, so an
        // int? goes from null to 1.
        if (inner != null) return fresh != null || TryDirty(inner, Activator.CreateInstance(inner), out dirty);
        if (type == typeof(string))
        {
            dirty = (fresh as string) + "\u0001changed";
            return true;
        }
        if (!type.IsValueType)
        {
            if (fresh != null) return true; // null is the change
            return TryMake(type, out dirty) && dirty != null;
        }
        // Has to come before the IsPrimitive case, as bool is primitive: true would become 1 + 1 =
        // 2, which converts back to true and changes nothing.
        if (type == typeof(bool))
        {
            dirty = !(bool)fresh!;
            return true;
        }
        if (type.IsEnum)
        {
            dirty = Enum.ToObject(type, Convert.ToInt64(fresh, System.Globalization.CultureInfo.InvariantCulture) + 1);
            return true;
        }
        if (type.IsPrimitive)
        {
            // Goes through double to serve the numeric types with one line: int 3 becomes 4, float
            // 0.5 becomes 1.5. A value at the top of a small type, such as byte 255, makes
            // ChangeType throw, and Check reports that as a fault.
            dirty = Convert.ChangeType(Convert.ToDouble(fresh, System.Globalization.CultureInfo.InvariantCulture) + 1, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        // A struct: change its first field of a kind we can change, in a boxed copy.
        object box = fresh != null ? RuntimeHelpers.GetObjectValue(fresh)! : Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The recursion handles nested structs. A field that cannot be changed is passed over,
            // and the first one that can ends the search.
            if (!TryDirty(f.FieldType, f.GetValue(box), out object? part)) continue;
            f.SetValue(box, part);
            dirty = box;
            return true;
        }
        return false;
    }

    /// <summary>Some value of <paramref name="type"/>, made without running its constructor.</summary>
    private static bool TryMake(Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = "made-up " + Guid.NewGuid().ToString("N");
            return true;
        }
        if (type.IsValueType)
        {
            value = Activator.CreateInstance(type);
            return true;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // A delegate cannot be left uninitialised, as something may call it. The compiled one
            // ignores its arguments and returns the default, so a Func from int to bool gives
            // false.
            value = Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
            return true;
        }
        // A scene object must be a real one: the reset destroys every live object first.
        if (type == typeof(GameObject))
        {
            value = new GameObject("made-up");
            return true;
        }
        // For an interface or abstract class, the first fitting concrete class in the loaded
        // assemblies whose name begins with Kestrix is taken; assemblies not yet loaded are not
        // searched.
        var concrete = type.IsAbstract || type.IsInterface
            ? AppDomain.CurrentDomain.GetAssemblies().Where(a => a.FullName!.StartsWith("Kestrix", StringComparison.Ordinal))
                .SelectMany(a => a.GetTypes()).FirstOrDefault(c => !c.IsAbstract && !c.ContainsGenericParameters && type.IsAssignableFrom(c))
            : type;
        if (concrete == null || concrete.ContainsGenericParameters) return false;
        // No constructor or field initialiser has run, so references inside are null and numbers
        // zero. A reset that calls into the object has to cope with that, or Check reports its
        // exception.
        value = RuntimeHelpers.GetUninitializedObject(concrete);
        return true;
    }
}
