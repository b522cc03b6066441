using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Xml.Linq;
using Engine.Core;

namespace Tumblewise.Tests;

/// <summary>
/// Process-wide state is what keeps tests from running side by side and what lets one run leak into
/// the next. Every mutable static in the game's own assemblies either lives in a <see cref="WorldLocal{T}"/>
/// (its value kept per <see cref="WorldState"/>) or carries <see cref="ProcessWideAttribute"/> with the
/// reason it stays shared; a new one of neither kind fails here, naming it.
/// </summary>
public sealed class StaticStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_mutable_static_is_kept_per_state_or_says_why_it_is_shared()
    {
        var offenders = SourceAssemblies().SelectMany(MutableStatics).Where(s => s.Reason is null).Select(s => s.Name).Order(StringComparer.Ordinal).ToList();
        Assert.True(offenders.Count == 0,
            $"{offenders.Count} mutable statics are neither a WorldLocal nor marked [ProcessWide(reason)]:\n  " + string.Join("\n  ", offenders));
    }

    [Fact]
    public void Every_shared_static_gives_a_reason()
    {
        var shared = SourceAssemblies().SelectMany(MutableStatics).Where(s => s.Reason is not null).ToList();
        Assert.All(shared, s => Assert.False(string.IsNullOrWhiteSpace(s.Reason), s.Name));
    }

    [Fact]
    public void The_check_sees_every_project_under_src()
    {
        // A project the tests cannot load would be checked by nothing.
        var names = ProjectAssemblyNames().ToList();
        Assert.Contains("Engine", names);
        Assert.Contains("Tumblewise", names);
        Assert.All(names, n => Assert.NotNull(Assembly.Load(n)));
    }

    [Theory]
    [InlineData(typeof(Fixtures.Plain), "Counter", true)]
    [InlineData(typeof(Fixtures.Plain), "Switch", true)]
    [InlineData(typeof(Fixtures.Plain), "Registry", true)]
    [InlineData(typeof(Fixtures.Plain), "Table", false)]
    [InlineData(typeof(Fixtures.Plain), "Name", false)]
    [InlineData(typeof(Fixtures.Plain), "Kept", false)]
    [InlineData(typeof(Fixtures.Plain), "Fixed", false)]
    [InlineData(typeof(Fixtures.Plain), "Happened", true)]
    [InlineData(typeof(Fixtures.Plain), "Scratch", true)]
    public void The_check_tells_a_mutable_static_from_a_constant_one(Type type, string member, bool flagged)
    {
        var found = MutableStatics(type).ToList();
        Assert.Equal(flagged, found.Any(s => s.Name.EndsWith("." + member, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_shared_static_with_a_reason_is_seen_and_let_be()
    {
        var found = Assert.Single(MutableStatics(typeof(Fixtures.Marked)));
        Assert.Equal("one per process by its nature", found.Reason);
    }

    private static class Fixtures
    {
        public static class Plain
        {
#pragma warning disable CS0169, CS0414, IDE0044, IDE0051, CA1823 // fields that only the check reads
            private static int Counter;
            public static bool Switch { get; set; }
            private static readonly Dictionary<string, int> Registry = new();
            private static readonly int[] Table = { 1, 2 };
            public const string Name = "n";
            private static readonly WorldLocal<int> Kept = new(3);
            public static int Fixed { get; } = 4;
            public static event Action? Happened;
            private static readonly System.Text.StringBuilder Scratch = new();
#pragma warning restore CS0169, CS0414, IDE0044, IDE0051, CA1823

            public static void Raise() => Happened?.Invoke();
        }

        public static class Marked
        {
#pragma warning disable CS0169, IDE0044, IDE0051 // a field that only the check reads
            [ProcessWide("one per process by its nature")]
            private static int Shared;
#pragma warning restore CS0169, IDE0044, IDE0051
        }
    }

    private sealed record Static(string Name, string? Reason);

    private static IEnumerable<Assembly> SourceAssemblies() => ProjectAssemblyNames().Select(Assembly.Load);

    private static IEnumerable<string> ProjectAssemblyNames()
    {
        var src = Path.Combine(SpineFixture.RepositoryRoot, "src");
        foreach (var project in Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories))
        {
            var name = XDocument.Load(project).Descendants("AssemblyName").FirstOrDefault()?.Value;
            yield return string.IsNullOrWhiteSpace(name) ? Path.GetFileNameWithoutExtension(project) : name;
        }
    }

    private static IEnumerable<Static> MutableStatics(Assembly assembly) =>
        assembly.GetTypes().Where(t => !IsGenerated(t)).SelectMany(MutableStatics);

    private static IEnumerable<Static> MutableStatics(Type type)
    {
        foreach (var field in type.GetFields(Statics))
        {
            if (field.IsLiteral) continue;
            var property = BackedProperty(type, field);
            var @event = type.GetEvent(field.Name, Statics); // a field-like event's handlers live in a field of its name
            if (property is null && @event is null && field.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            bool mutable = property is not null ? property.SetMethod is not null : !field.IsInitOnly || IsMutableCollection(field.FieldType);
            if (!mutable) continue;
            var member = (MemberInfo?)property ?? (MemberInfo?)@event ?? field;
            var reason = ReasonOf(member);
            yield return new Static($"{type.FullName}.{member.Name}", reason);
        }
    }

    // The engine's mark, or the same-named copy of a library that stands below or apart from the engine.
    private static string? ReasonOf(MemberInfo member) =>
        member.GetCustomAttributes(false).Where(a => a.GetType().Name == nameof(ProcessWideAttribute))
            .Select(a => a.GetType().GetProperty(nameof(ProcessWideAttribute.Reason))?.GetValue(a) as string ?? "").FirstOrDefault();

    private static PropertyInfo? BackedProperty(Type type, FieldInfo field)
    {
        if (!field.Name.StartsWith('<') || !field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return null;
        return type.GetProperty(field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)], Statics);
    }

    private static bool IsGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static readonly Type[] s_mutableCollections =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>),
        typeof(SortedSet<>), typeof(LinkedList<>), typeof(ConcurrentDictionary<,>), typeof(ConcurrentQueue<>), typeof(ConcurrentBag<>),
    };

    // A readonly field still shares what it holds when that is a collection the code adds to, a
    // scratch builder, a random source or a pool.
    private static bool IsMutableCollection(Type type) =>
        type == typeof(System.Text.StringBuilder) || type == typeof(Random)
        || type.IsGenericType && (s_mutableCollections.Contains(type.GetGenericTypeDefinition()) || type.Name == "ObjectPool`1");
}
