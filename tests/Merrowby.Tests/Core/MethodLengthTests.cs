using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Merrowby.Tests.Core;

/// <summary>
/// No routine of the game grows past a screenful and a half: a long method is read as steps, so it is written as
/// steps. Lengths come from the compiled game's debug lines, from a method's first line to its last.
/// </summary>
public class MethodLengthTests
{
    const int MaxLines = 100;

    [Fact]
    public void No_method_of_the_game_is_over_a_hundred_lines()
    {
        var lengths = MethodLengths.Measure(typeof(InitGame).Assembly.Location);
        Assert.NotEmpty(lengths);
        var tooLong = lengths.Where(m => m.lines > MaxLines).OrderByDescending(m => m.lines).Select(m => $"{m.lines} lines: {m.name}").ToList();
        Assert.True(tooLong.Count == 0, "Split into named steps:\n" + string.Join("\n", tooLong));
    }

    [Fact]
    public void The_measure_sees_routines_and_leaves_out_field_initialisers()
    {
        var lengths = MethodLengths.Measure(typeof(InitGame).Assembly.Location);
        // A routine's body is compiled into a hidden state machine; it is measured under the routine's own name.
        Assert.Contains(lengths, m => m.name.StartsWith("InitGame.GiveComebackReward ", StringComparison.Ordinal) && m.lines > 10);
        Assert.DoesNotContain(lengths, m => m.name.Contains(">d__", StringComparison.Ordinal));
        // Field initialisers run inside constructors but are declarations, not a constructor's own lines.
        Assert.DoesNotContain(lengths, m => m.name.StartsWith("LevelManager..ctor", StringComparison.Ordinal) && m.lines > MaxLines);
        Assert.DoesNotContain(lengths, m => m.name.StartsWith("TaskArt..cctor", StringComparison.Ordinal));
    }
}

/// <summary>Method lengths read from an assembly's portable PDB.</summary>
static class MethodLengths
{
    public static List<(int lines, string name)> Measure(string dll)
    {
        using var pe = new PEReader(File.OpenRead(dll));
        var md = pe.GetMetadataReader();
        using var pdbFile = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(dll, ".pdb")));
        var pdb = pdbFile.GetMetadataReader();
        // A routine's state machine (its MoveNext and its finally blocks) belongs to the routine that starts it.
        var routineOf = new Dictionary<TypeDefinitionHandle, MethodDefinitionHandle>();
        foreach (var h in pdb.MethodDebugInformation)
        {
            var kickoff = pdb.GetMethodDebugInformation(h).GetStateMachineKickoffMethod();
            if (!kickoff.IsNil) routineOf[md.GetMethodDefinition(h.ToDefinitionHandle()).GetDeclaringType()] = kickoff;
        }
        var points = new Dictionary<MethodDefinitionHandle, List<SequencePoint>>();
        foreach (var h in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(h);
            var def = h.ToDefinitionHandle();
            var d = md.GetMethodDefinition(def);
            var owner = routineOf.TryGetValue(d.GetDeclaringType(), out var routine) ? routine : def;
            int from = md.GetString(d.Name) == ".ctor" ? ConstructorBodyStart(pe, md, d) : 0;
            foreach (var sp in info.GetSequencePoints())
            {
                if (sp.IsHidden || sp.Offset < from) continue;
                if (!points.TryGetValue(owner, out var list)) points[owner] = list = new();
                list.Add(sp);
            }
        }
        var result = new List<(int, string)>();
        foreach (var (m, pts) in points)
        {
            var d = md.GetMethodDefinition(m);
            var t = md.GetTypeDefinition(d.GetDeclaringType());
            string method = md.GetString(d.Name);
            // Without a written static constructor a type initialiser is only its static field initialisers.
            if (method == ".cctor" && (t.Attributes & TypeAttributes.BeforeFieldInit) != 0) continue;
            string type = md.GetString(t.Name);
            for (var outer = t.GetDeclaringType(); !outer.IsNil; outer = md.GetTypeDefinition(outer).GetDeclaringType())
                type = md.GetString(md.GetTypeDefinition(outer).Name) + "+" + type;
            // A partial class's constructor gathers initialisers from every file: each file is measured alone.
            foreach (var inFile in pts.GroupBy(p => p.Document))
            {
                int first = inFile.Min(p => p.StartLine), last = inFile.Max(p => p.EndLine);
                string file = Path.GetFileName(pdb.GetString(pdb.GetDocument(inFile.Key).Name));
                result.Add((last - first + 1, $"{type}.{method} ({file}:{first})"));
            }
        }
        return result;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>IL offset of the call to the base or own constructor: everything before it is field initialisers.</summary>
    static int ConstructorBodyStart(PEReader pe, MetadataReader md, MethodDefinition ctor)
    {
        if (ctor.RelativeVirtualAddress == 0) return 0;
        var type = md.GetTypeDefinition(ctor.GetDeclaringType());
        var il = pe.GetMethodBody(ctor.RelativeVirtualAddress).GetILBytes()!;
        for (int i = 0; i < il.Length;)
        {
            int at = i;
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op == OpCodes.Call)
            {
                var target = MetadataTokens.EntityHandle(BitConverter.ToInt32(il, i));
                (string name, EntityHandle parent) = target.Kind switch
                {
                    HandleKind.MethodDefinition => Describe(md, md.GetMethodDefinition((MethodDefinitionHandle)target)),
                    HandleKind.MemberReference => (md.GetString(md.GetMemberReference((MemberReferenceHandle)target).Name),
                        md.GetMemberReference((MemberReferenceHandle)target).Parent),
                    _ => ("", default),
                };
                if (name == ".ctor" && (parent == type.BaseType || parent == (EntityHandle)ctor.GetDeclaringType())) return at;
            }
            i += operand;
        }
        return 0;
    }

    static (string, EntityHandle) Describe(MetadataReader md, MethodDefinition m) => (md.GetString(m.Name), m.GetDeclaringType());
}
