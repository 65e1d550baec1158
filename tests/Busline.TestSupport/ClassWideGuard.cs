using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Busline.Game.Foundation;

namespace Busline.TestSupport;

/// <summary>
/// What the class-wide reset would miss in some assemblies: fields it cannot reach, and fields that start
/// non-zero in a type without its own <c>ResetClassWide()</c> (zeroing them would not give a fresh start).
/// Start values are read from fresh copies of the assemblies, so what earlier tests did to them does not count.
/// </summary>
public static class ClassWideGuard
{
    public static List<string> Problems(IReadOnlyList<Assembly> assemblies)
    {
        var problems = new List<string>(ClassWideState.ResetPlan.For(assemblies).Unreachable);
        var fresh = new FreshCopies(assemblies);
        try
        {
            var plan = ClassWideState.ResetPlan.For(fresh.Copies);
            foreach (var f in plan.Fields)
            {
                RuntimeHelpers.RunClassConstructor(f.DeclaringType!.TypeHandle);
                var value = f.GetValue(null);
                bool zero = value == null || (f.FieldType.IsValueType && value.Equals(Activator.CreateInstance(f.FieldType)));
                if (!zero)
                    problems.Add($"{f.DeclaringType!.FullName}.{f.Name}: starts at {value}, so its type needs its own static void {ClassWideState.ResetMethodName}()");
            }
        }
        finally { fresh.Unload(); }
        return problems;
    }

    private sealed class FreshCopies : AssemblyLoadContext
    {
        private readonly Dictionary<string, string> _paths;

        public FreshCopies(IEnumerable<Assembly> originals) : base("class-wide guard", isCollectible: true)
        {
            _paths = originals.ToDictionary(a => a.GetName().Name!, a => a.Location);
            Copies = _paths.Keys.Select(n => LoadFromAssemblyName(new AssemblyName(n))).ToList();
        }

        public List<Assembly> Copies { get; }

        // everything else (the engine, the libraries) is shared with the tests, so the marks are the same types
        protected override Assembly? Load(AssemblyName name) =>
            name.Name != null && _paths.TryGetValue(name.Name, out var path) ? LoadFromAssemblyPath(path) : null;
    }
}
