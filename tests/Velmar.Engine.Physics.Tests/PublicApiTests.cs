/*
 * Guards two promises of the physics assembly. The first test walks its exported types by
 * reflection and collects, through the recursive Check, places where a type from the Jitter2
 * assembly shows in a base, interface, field, property, return value or parameter; the list must
 * end empty. The second installs physics twice and expects a single world in the loaded scene,
 * which also serves as its ray service.
 */
using System.Reflection;

namespace Velmar.Engine.Physics.Tests;

public sealed class PublicApiTests
{
    [Fact]
    public void No_public_or_protected_member_of_the_physics_assembly_exposes_a_Jitter2_type()
    {
        var leaks = new List<string>();
        // NonPublic is needed to reach protected members; private and internal ones come along and
        // are filtered out below. DeclaredOnly leaves inherited members to the type that declares
        // them.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            Check(type.BaseType, type.Name + " base");
            foreach (var i in type.GetInterfaces())
            {
                Check(i, type.Name + " interface");
            }

            foreach (var member in type.GetMembers(flags))
            {
                switch (member)
                {
                    case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                        Check(f.FieldType, $"{type.Name}.{f.Name}");
                        break;
                    case PropertyInfo p when Visible(p.GetMethod) || Visible(p.SetMethod):
                        Check(p.PropertyType, $"{type.Name}.{p.Name}");
                        break;
                    case MethodBase m when Visible(m):
                        // Constructors are MethodBase too but have no return type. Event accessors
                        // also arrive here, as plain methods.
                        if (m is MethodInfo mi)
                        {
                            Check(mi.ReturnType, $"{type.Name}.{m.Name}");
                        }

                        foreach (var p in m.GetParameters())
                        {
                            Check(p.ParameterType, $"{type.Name}.{m.Name}({p.Name})");
                        }

                        break;
                }
            }
        }

        Assert.Empty(leaks);

        void Check(Type? t, string where)
        {
            if (t is null)
            {
                return;
            }

            // Unwraps array, by-ref and pointer types, so an out parameter is checked as the type
            // it refers to.
            if (t.HasElementType)
            {
                Check(t.GetElementType(), where);
                return;
            }

            if (t.Assembly.GetName().Name == "Jitter2")
            {
                leaks.Add($"{where}: {t.FullName}");
            }

            // A generic type from another assembly can still carry a leak in its arguments, as a
            // list of Jitter2 objects would, so they are checked at any depth.
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Check(a, where);
                }
            }
        }

        static bool Visible(MethodBase? m) => m is not null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly);
    }
}

public sealed class SetupTests
{
    [Fact]
    public void Installing_physics_twice_gives_each_scene_one_world()
    {
        var host = new Velmar.Testing.HeadlessHost(configure: rt => rt.UsePhysics().UsePhysics());

        host.Load(scene => { });

        Assert.Single(host.Scene.Systems.OfType<PhysicsWorld>());
        Assert.Same(host.Scene.Physics(), host.Scene.GetService<IWorldRaycaster>());
    }
}
