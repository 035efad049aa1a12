using System.Reflection;
using System.Reflection.Emit;
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

// A method named in a timed call (CallLater, Invoke, CancelInvoke) exists on the controller it is called on. The
// calls are read from the compiled game, so every screen added later is checked without a list to keep.
public class LateBoundNameTests
{
    [Fact]
    public void Every_timed_call_of_the_game_names_a_method_its_controller_has()
    {
        var calls = LateCalls.In(GameEntry.Assembly.GetTypes()).ToList();
        Assert.Contains(calls, c => c.Name == nameof(TopControl.Next) && c.Receiver == typeof(TopControl));
        var wrong = calls.Where(c => !c.Exists).Select(c => c.ToString()).ToList();
        Assert.True(wrong.Count == 0, "timed calls of missing methods:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_reader_finds_wrong_names_on_this_on_other_controllers_and_in_lambdas()
    {
        var calls = LateCalls.In([typeof(LateCallsFixture)]).ToList();
        Assert.Equal(
            ["Gone on LateCallsFixture", "Later on LateCallsFixture", "Nope on LateCallsFixture", "Nowhere on ?", "Tock on TestCtl"],
            calls.Where(c => !c.Exists).Select(c => $"{c.Name} on {c.Receiver?.Name ?? "?"}").Order());
        Assert.Equal(["Start2 on LateCallsFixture", "TimeUpdate on ?", "TimeUpdate on TestCtl", "Update2 on LateCallsFixture"],
            calls.Where(c => c.Exists).Select(c => $"{c.Name} on {c.Receiver?.Name ?? "?"}").Order());
    }
}

/// <summary>Calls with right and wrong names, for the reader's own test (never run).</summary>
public sealed class LateCallsFixture : Base
{
    public float delay = 1;
    public TestCtl? other;
    public TestCtl[] pair = [];

    public override void Start2()
    {
        CallLater("Nope", 1);
        CallLater(nameof(Start2), delay * 2 + MathF.Max(delay, 0.5f));
        other!.Invoke(nameof(TimeUpdate), 0.1f);
        Owner.GetComponent<TestCtl>()!.Invoke("Tock", 0);
        CancelInvoke("Gone");
        pair[0].Invoke(nameof(TimeUpdate), 1);                   // an array element: some behaviour has it
        pair[1].Invoke("Nowhere", 1);                            // and no behaviour has this
    }

    public override void Update2()
    {
        Action a = () => Invoke("Later", delay);
        CallLater(nameof(Update2), 0);
        a();
    }
}

/// <summary>The timed calls with a constant method name in compiled code, read from the IL. The receiver is the
/// static type of the object called on; null when the IL does not show it (an array element, say), and then some
/// behaviour of the caller's assembly must have the method.</summary>
internal sealed record LateCalls(MethodBase Caller, Type? Receiver, string Name)
{
    public bool Exists => Receiver is not null ? Has(Receiver, Name)
        : Caller.Module.Assembly.GetTypes().Any(t => typeof(Behaviour).IsAssignableFrom(t) && Has(t, Name));

    private static bool Has(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            if (t.GetMethod(name, flags, Type.EmptyTypes) is not null) return true;
        }
        return false;
    }

    public override string ToString() => $"{Caller.DeclaringType?.FullName}.{Caller.Name}: \"{Name}\" on {Receiver?.FullName ?? "some behaviour"}";

    /// <summary>The late-bound methods and the position of the name among their arguments (the receiver is 0).</summary>
    private static readonly Dictionary<MethodInfo, int> Targets = new()
    {
        [typeof(Base).GetMethod(nameof(Base.CallLater))!] = 1,
        [typeof(Behaviour).GetMethod(nameof(Behaviour.Invoke))!] = 1,
        [typeof(Behaviour).GetMethod(nameof(Behaviour.CancelInvoke))!] = 1,
    };

    public static IEnumerable<LateCalls> In(IEnumerable<Type> types)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                var il = Il.Read(m);
                for (var i = 0; i < il.Count; i++)
                {
                    if (il[i].Operand is not MethodInfo callee || !Targets.TryGetValue(callee, out var nameArg)) continue;
                    var argCount = callee.GetParameters().Length + 1;
                    var name = Il.Producer(il, i, argCount - 1 - nameArg, m);
                    var receiver = Il.Producer(il, i, argCount - 1, m);
                    if (name is null || il[name.Value].Operand is not string s) continue; // a forwarded name, checked at its own callers
                    yield return new LateCalls(m, receiver is null ? null : Il.TypeOf(il[receiver.Value], m), s);
                }
            }
        }
    }
}

/// <summary>Just enough of an IL reader to follow a call's arguments back to the instructions that pushed them.</summary>
internal static class Il
{
    public readonly record struct Instruction(OpCode Code, object? Operand, int Pushes, int Pops);

    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

    public static List<Instruction> Read(MethodBase m)
    {
        var bytes = m.GetMethodBody()?.GetILAsByteArray();
        var list = new List<Instruction>();
        if (bytes is null) return list;
        var module = m.Module;
        Type[]? typeArgs = m.DeclaringType?.IsGenericType == true ? m.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (var p = 0; p < bytes.Length;)
        {
            var code = bytes[p] == 0xFE ? Codes[unchecked((short)(0xFE00 | bytes[p + 1]))] : Codes[bytes[p]];
            p += code.Size;
            object? operand = null;
            switch (code.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: operand = (int)bytes[p]; p += 1; break;
                case OperandType.InlineVar: operand = (int)BitConverter.ToUInt16(bytes, p); p += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: p += 8; break;
                case OperandType.InlineSwitch: p += 4 + 4 * BitConverter.ToInt32(bytes, p); break;
                case OperandType.InlineString: operand = module.ResolveString(BitConverter.ToInt32(bytes, p)); p += 4; break;
                case OperandType.InlineMethod: operand = module.ResolveMethod(BitConverter.ToInt32(bytes, p), typeArgs, methodArgs); p += 4; break;
                case OperandType.InlineField: operand = module.ResolveField(BitConverter.ToInt32(bytes, p), typeArgs, methodArgs); p += 4; break;
                default: operand = BitConverter.ToInt32(bytes, p); p += 4; break;
            }
            list.Add(new Instruction(code, operand, Pushes(code, operand), Pops(code, operand)));
        }
        return list;
    }

    /// <summary>The index of the instruction that pushed the stack slot <paramref name="depth"/> below the top (0 is the
    /// top) just before instruction <paramref name="at"/>; null when it cannot be followed in straight-line code.</summary>
    public static int? Producer(List<Instruction> il, int at, int depth, MethodBase m)
    {
        for (var i = at - 1; i >= 0; i--)
        {
            var ins = il[i];
            if (ins.Code.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw) return null;
            if (ins.Pushes > depth) return i;
            depth += ins.Pops - ins.Pushes;
        }
        return null;
    }

    /// <summary>The static type of the value an instruction pushes (for the receivers of calls).</summary>
    public static Type? TypeOf(Instruction ins, MethodBase m)
    {
        var name = ins.Code.Name ?? "";
        if (ins.Operand is FieldInfo f) return f.FieldType;
        if (ins.Operand is MethodInfo mi) return mi.ReturnType;
        if (name.StartsWith("ldarg", StringComparison.Ordinal))
        {
            var index = ins.Operand is int n ? n : name.Length > 6 ? name[6] - '0' : 0;
            if (!m.IsStatic && index == 0) return m.DeclaringType;
            return m.GetParameters()[index - (m.IsStatic ? 0 : 1)].ParameterType;
        }
        if (name.StartsWith("ldloc", StringComparison.Ordinal))
        {
            var index = ins.Operand is int n ? n : name[6] - '0';
            return m.GetMethodBody()!.LocalVariables[index].LocalType;
        }
        return null;
    }

    private static int Pushes(OpCode c, object? operand) => c.StackBehaviourPush switch
    {
        StackBehaviour.Push0 => 0,
        StackBehaviour.Push1_push1 => 2,
        StackBehaviour.Varpush => operand is MethodInfo mi && mi.ReturnType != typeof(void) ? 1 : 0,
        _ => 1,
    };

    private static int Pops(OpCode c, object? operand)
    {
        if (c.StackBehaviourPop == StackBehaviour.Varpop)
        {
            if (operand is not MethodBase mb) return 0;
            var n = mb.GetParameters().Length;
            return c == OpCodes.Newobj ? n : n + (mb.IsStatic ? 0 : 1);
        }
        return c.StackBehaviourPop == StackBehaviour.Pop0 ? 0 : c.StackBehaviourPop.ToString().Split('_').Length;
    }
}
