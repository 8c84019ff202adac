/*
 * Turns the public members of a type into Lua registrations on a class builder. Reflection lookups
 * happen at registration; the closures stored in the builder keep the parameter types and run on
 * later calls. Constructors and methods become overloads, pairing a matcher that tests the stack
 * with a function that converts arguments, invokes and pushes the result. Properties and fields
 * become getter and setter entries instead. An instance member takes its receiver as Lua argument
 * 1, so its own values start at 2, while static ones start at 1.
 */
using System.Reflection;
using Vantoro.Lua.Values;

namespace Vantoro.Lua.Registration;

/// <summary>Builds registrations from a type's public members once; each call then converts arguments by the parameter types.</summary>
internal static class ReflectedMembers
{
    public static void Add(LuaClassBuilder builder, Type type, bool inherited)
    {
        var flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | (inherited ? 0 : BindingFlags.DeclaredOnly);

        // An abstract type cannot be instantiated, so it gets no New; this covers static classes,
        // which reflection reports as abstract.
        if (!type.IsAbstract)
            foreach (var ctor in type.GetConstructors().Where(Usable))
                AddInvocable(builder, "New", ctor, isStatic: true, (args, _) => ctor.Invoke(args));

        // IsSpecialName drops accessors and operators, since properties are registered separately
        // below; a generic definition has no concrete types to convert arguments to.
        foreach (var method in type.GetMethods(flags).Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object) && Usable(m)))
        {
            var invoker = MethodInvoker.Create(method);
            AddInvocable(builder, method.Name, method, method.IsStatic, (args, self) => invoker.Invoke(self, args.AsSpan()));
        }

        foreach (var property in type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0))
        {
            var get = property.GetGetMethod();
            var set = property.GetSetMethod();
            bool isStatic = (get ?? set)?.IsStatic ?? false;
            AddAccessors(builder, property.Name, property.PropertyType, isStatic,
                get == null ? null : self => get.Invoke(self, null),
                set == null ? null : (self, v) => set.Invoke(self, [v]));
        }

        foreach (var field in type.GetFields(flags))
        {
            // A const has no storage to read per call, so its value is registered once.
            if (field.IsLiteral) builder.Constant(field.Name, field.GetRawConstantValue());
            else AddAccessors(builder, field.Name, field.FieldType, field.IsStatic, field.GetValue,
                field.IsInitOnly ? null : field.SetValue);
        }
    }

    static bool Usable(MethodBase m) => m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer);

    static void AddInvocable(LuaClassBuilder builder, string name, MethodBase method, bool isStatic, Func<object?[], object?, object?> invoke)
    {
        var parameters = method.GetParameters().Select(p => p.ParameterType).ToArray();
        // Stack index of the first declared parameter. With two parameters, an instance method has
        // first = 2 and ArgCount 2 + 2 - 1 = 3; a static method or constructor has first = 1 and
        // ArgCount 2.
        int first = isStatic ? 1 : 2;
        var declaring = method.DeclaringType!;
        bool returns = method is MethodInfo info ? info.ReturnType != typeof(void) : true;
        var resultType = method is MethodInfo m ? (returns ? m.ReturnType : null) : declaring;
        var names = method.GetParameters().Select(p => p.Name ?? "arg").ToList();
        var shape = isStatic ? LuaClassBuilder.Static(parameters, resultType, names) : LuaClassBuilder.Instance(parameters, resultType, names);
        string fullName = builder.LuaName + "." + name;
        builder.AddOverload(name, parameters.Length + first - 1,
            (s, L) =>
            {
                // The receiver is tested before the parameters, so a call on an unrelated object
                // fails to match this overload.
                if (!isStatic && !declaring.IsInstanceOfType(s.Objects.Read(L, 1))) return false;
                for (int i = 0; i < parameters.Length; i++)
                    if (!LuaValues.MatchesType(s, L, first + i, parameters[i])) return false;
                return true;
            },
            call =>
            {
                object? self = isStatic ? null : SelfOf(call, declaring);
                var args = new object?[parameters.Length];
                for (int i = 0; i < args.Length; i++) args[i] = LuaValues.ReadAs(call.State, call.L, first + i, parameters[i]);
                var result = invoke(args, self);
                if (!returns) return 0;
                LuaValues.PushObject(call.State, call.L, result);
                return 1;
            }, shape);
    }

    static void AddAccessors(LuaClassBuilder builder, string name, Type valueType, bool isStatic, Func<object?, object?>? get, Action<object?, object?>? set)
    {
        var getters = isStatic ? builder.StaticGetters : builder.Getters;
        var setters = isStatic ? builder.StaticSetters : builder.Setters;
        int valueArg = isStatic ? 1 : 2;
        (isStatic ? builder.StaticValueTypes : builder.ValueTypes)[name] = valueType;
        if (get != null)
            getters[name] = call =>
            {
                LuaValues.PushObject(call.State, call.L, get(isStatic ? null : call.Self<object>()));
                return 1;
            };
        if (set != null)
            setters[name] = call =>
            {
                set(isStatic ? null : call.Self<object>(), LuaValues.ReadAs(call.State, call.L, valueArg, valueType));
                return 0;
            };
    }

    /// <summary>
    /// Checks the receiver within the call itself, so a wrong instance raises an argument error
    /// naming both Lua classes rather than a reflection failure.
    /// </summary>
    static object SelfOf(LuaCall call, Type declaring)
    {
        var self = call.Self<object>();
        return declaring.IsInstanceOfType(self) ? self : throw LuaArgumentException.Expected(1, call.State.Classes.LuaNameOf(declaring), call.State.Classes.LuaNameOf(self.GetType()));
    }
}
