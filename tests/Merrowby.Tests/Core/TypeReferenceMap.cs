/*
 * Measures how strongly the game's source folders depend on each other, working from the compiled
 * assembly instead of the source text. Of opens the files through Read, which lets PlaceTypes give
 * types and methods their folders and then has Walk visit each type. Walk gathers the game types
 * named in signatures and, through ReadIl and Token, in method bodies; Count and AddNamed turn
 * them into tallies. PlaceTypes has to finish first, because the walk depends on the folder, owner
 * and name tables it fills. The results hold plain strings and numbers, so they stay usable after
 * the files are closed.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Merrowby.Tests.Core;

/// <summary>
/// Reads the compiled game assembly and its portable PDB and counts, for every pair of source folders,
/// how often code in one folder names a game type (or member) that lives in the other.
/// A method belongs to the folder of its source file, so a partial class spread over folders is split
/// the way its files are; what has no source line (fields, signatures, base types) belongs to the
/// folder that holds most of the type's methods.
/// </summary>
public sealed class TypeReferenceMap
{
    /// <summary>One reference site: the type whose code names another, and the named type.</summary>
    public readonly record struct Edge(string FromFolder, string ToFolder, string FromType, string ToType);

    /// <summary>(from folder, to folder) -> number of references; same-folder references are left out.</summary>
    public IReadOnlyDictionary<(string From, string To), int> Counts => counts;
    /// <summary>(from folder, to folder) -> (from type, to type) -> number of references.</summary>
    public IReadOnlyDictionary<(string From, string To), Dictionary<(string FromType, string ToType), int>> Pairs => pairs;
    /// <summary>
    /// Holds home folders only, in ordinal order. A folder that has just a minority of some partial
    /// class's methods can appear in Counts and still be missing here.
    /// </summary>
    public IReadOnlyCollection<string> Folders => folders;
    /// <summary>Type full name -> its home folder (most of its methods' files).</summary>
    public IReadOnlyDictionary<string, string> TypeFolders => typeFolderByName;

    /// <summary>
    /// AddNamed is the one writer of counts and pairs, and raises both together, so the numbers
    /// under a key in pairs add up to the number in counts.
    /// </summary>
    readonly Dictionary<(string, string), int> counts = new();
    readonly Dictionary<(string, string), Dictionary<(string, string), int>> pairs = new();
    readonly SortedSet<string> folders = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> typeFolderByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the first directory below src/Merrowby, with either slash:
    /// /x/src/Merrowby/Core/Sub/A.cs gives Core. A file lying directly in src/Merrowby has no
    /// directory to capture and does not match.
    /// </summary>
    static readonly Regex FolderOfPath = new(@"[/\\]src[/\\]Merrowby[/\\]([^/\\]+)[/\\]", RegexOptions.Compiled);
    /// <summary>
    /// Picks out the debug records that tie source documents to a type directly, without going
    /// through its methods.
    /// </summary>
    static readonly Guid TypeDefinitionDocumentsKind = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <summary>
    /// Both readers point into memory owned by the streams and providers opened in Read, so they
    /// may be used only while Read is running.
    /// </summary>
    MetadataReader md = null!;
    MetadataReader pdb = null!;
    /// <summary>
    /// Has entries only for types with source evidence of their own; go through Home to get the
    /// inherited answer as well.
    /// </summary>
    readonly Dictionary<TypeDefinitionHandle, string> homeFolder = new();
    /// <summary>
    /// A method without a recognised source path has no entry here, and callers fall back to the
    /// home folder of its type.
    /// </summary>
    readonly Dictionary<MethodDefinitionHandle, string> methodFolder = new();
    /// <summary>
    /// Maps a nested type to the type directly around it; a top-level type has no entry, which is
    /// what ends the climbs in Home and Visible.
    /// </summary>
    readonly Dictionary<TypeDefinitionHandle, TypeDefinitionHandle> owner = new();
    readonly Dictionary<TypeDefinitionHandle, string> names = new();

    /// <summary>
    /// The file at the assembly's location is read afresh, so the assembly must have been loaded
    /// from disk and its PDB must be findable from there.
    /// </summary>
    public static TypeReferenceMap Of(Assembly assembly)
    {
        var map = new TypeReferenceMap();
        map.Read(assembly.Location);
        return map;
    }

    /// <summary>The folder a source path sits in under src/Merrowby, or null for generated files (obj/).</summary>
    public static string? FolderOf(string path)
    {
        var m = FolderOfPath.Match(path);
        if (!m.Success) return null;
        var folder = m.Groups[1].Value;
        return folder is "obj" or "bin" ? null : folder;
    }

    /// <summary>
    /// Everything that touches md or pdb has to happen inside the using blocks, because the
    /// metadata is gone once they close.
    /// </summary>
    void Read(string dllPath)
    {
        using var stream = File.OpenRead(dllPath);
        using var pe = new PEReader(stream);
        md = pe.GetMetadataReader();
        MetadataReaderProvider? pdbProvider;
        // Returning null for a missing file reports it as not found instead of throwing, so the
        // failure ends in the clearer message below.
        if (!pe.TryOpenAssociatedPortablePdb(dllPath, p => File.Exists(p) ? File.OpenRead(p) : null, out pdbProvider, out _) || pdbProvider == null)
            throw new InvalidOperationException($"no portable PDB beside {dllPath}; the map needs source paths");
        using (pdbProvider)
        {
            pdb = pdbProvider.GetMetadataReader();
            PlaceTypes();
            foreach (var t in md.TypeDefinitions) Walk(t, pe);
        }
    }

    /// <summary>
    /// Collects votes for each type's home: one per method with a known folder and one per document
    /// tied to the type. With three methods in Core, one in Ui and one such document in Ui, the
    /// tally is Core 3, Ui 2, and the home is Core. On a tie the folder that sorts first by ordinal
    /// order wins, so the result does not vary between runs.
    /// </summary>
    void PlaceTypes()
    {
        var documentsOfType = new Dictionary<TypeDefinitionHandle, List<string>>();
        foreach (var cdiHandle in pdb.CustomDebugInformation)
        {
            var cdi = pdb.GetCustomDebugInformation(cdiHandle);
            if (pdb.GetGuid(cdi.Kind) != TypeDefinitionDocumentsKind || cdi.Parent.Kind != HandleKind.TypeDefinition) continue;
            var blob = pdb.GetBlobReader(cdi.Value);
            var list = new List<string>();
            while (blob.RemainingBytes > 0)
            {
                // The blob is a plain run of compressed row numbers in the document table, with no
                // count in front, so it is read until no bytes remain.
                int row = blob.ReadCompressedInteger();
                var doc = pdb.GetDocument(MetadataTokens.DocumentHandle(row));
                // Documents outside the game's folders are dropped, so the list may end up empty
                // and cast no vote.
                if (FolderOf(pdb.GetString(doc.Name)) is { } f) list.Add(f);
            }
            documentsOfType[(TypeDefinitionHandle)cdi.Parent] = list;
        }

        foreach (var th in md.TypeDefinitions)
        {
            var t = md.GetTypeDefinition(th);
            names[th] = FullName(th);
            // The link is recorded from the outer type's side, so the owner table is complete only
            // when this loop has ended.
            foreach (var nested in t.GetNestedTypes()) owner[nested] = th;
            var tally = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var mh in t.GetMethods())
            {
                var info = pdb.GetMethodDebugInformation(mh);
                string? folder = null;
                // A method whose code lies in one document names it here. The document is nil when
                // the sequence points span several, and then the first point with a recognised
                // folder decides.
                if (!info.Document.IsNil) folder = FolderOf(pdb.GetString(pdb.GetDocument(info.Document).Name));
                else
                    foreach (var sp in info.GetSequencePoints())
                    {
                        folder = FolderOf(pdb.GetString(pdb.GetDocument(sp.Document).Name));
                        if (folder != null) break;
                    }
                // Methods without source lines, such as abstract ones, cast no vote and get no
                // entry.
                if (folder == null) continue;
                methodFolder[mh] = folder;
                tally[folder] = tally.GetValueOrDefault(folder) + 1;
            }
            if (documentsOfType.TryGetValue(th, out var docs))
                foreach (var f in docs) tally[f] = tally.GetValueOrDefault(f) + 1;
            if (tally.Count > 0)
                homeFolder[th] = tally.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).First().Key;
        }
        // A second pass is needed because Home climbs through owner and homeFolder, which the
        // first pass was still filling.
        foreach (var th in md.TypeDefinitions)
            if (Home(th) is { } f) { folders.Add(f); typeFolderByName[names[th]] = f; }
    }

    /// <summary>A type's home folder; a nested type with no source of its own (a closure, an enum) takes its owner's.</summary>
    string? Home(TypeDefinitionHandle th)
    {
        // Starts at the type itself and climbs outwards, so the nearest type with evidence wins. A
        // closure whose methods have source lines therefore keeps its own folder, even where its
        // owner's home is another.
        for (var h = th; ; h = owner[h])
        {
            if (homeFolder.TryGetValue(h, out var f)) return f;
            // Checked before the loop step reads owner[h], which would throw for a top-level type.
            if (!owner.ContainsKey(h)) return null;
        }
    }

    /// <summary>The type a reference is reported as: compiler-made nested types (closures, state machines) count as their owner.</summary>
    TypeDefinitionHandle Visible(TypeDefinitionHandle th)
    {
        while (owner.TryGetValue(th, out var o) && md.GetString(md.GetTypeDefinition(th).Name).Contains('<')) th = o;
        // The climb stops at the first name without '<', so Menu+<>c becomes Menu while a nested
        // type written by hand, such as Menu+State, stays itself. A top-level type with '<' in its
        // name has no owner and is left as it is.
        return th;
    }

    string FullName(TypeDefinitionHandle th)
    {
        var t = md.GetTypeDefinition(th);
        var name = md.GetString(t.Name);
        var declaring = t.GetDeclaringType();
        // A nested type has no namespace of its own in metadata, so the prefix comes from the
        // outermost type: Inner within Outer in A.B gives A.B.Outer+Inner.
        if (!declaring.IsNil) return FullName(declaring) + "+" + name;
        var ns = md.GetString(t.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    void Walk(TypeDefinitionHandle th, PEReader pe)
    {
        var home = Home(th);
        // A type with no home has no method with a known folder either, since one such method
        // would have given it a vote, so there is no folder to charge its references to.
        if (home == null) return;
        var from = Visible(th);
        var t = md.GetTypeDefinition(th);
        // Repeats are kept on purpose of the tally: each mention of a type counts as one
        // reference.
        var sink = new List<TypeDefinitionHandle>();

        // What the type itself names: base, interfaces, fields, properties, events, generic constraints.
        AddType(t.BaseType, sink);
        foreach (var ih in t.GetInterfaceImplementations()) AddType(md.GetInterfaceImplementation(ih).Interface, sink);
        foreach (var fh in t.GetFields()) sink.AddRange(md.GetFieldDefinition(fh).DecodeSignature(Provider, null));
        // Accessors are methods too and are walked again below. In a plain class, an auto-property
        // with get and set of a type Foo from another folder therefore counts six times: backing
        // field, property, getter result, setter parameter, and the field access in each accessor
        // body.
        foreach (var ph in t.GetProperties())
        {
            var sig = md.GetPropertyDefinition(ph).DecodeSignature(Provider, null);
            sink.AddRange(sig.ReturnType);
            foreach (var p in sig.ParameterTypes) sink.AddRange(p);
        }
        foreach (var eh in t.GetEvents()) AddType(md.GetEventDefinition(eh).Type, sink);
        foreach (var gh in t.GetGenericParameters())
            foreach (var ch in md.GetGenericParameter(gh).GetConstraints()) AddType(md.GetGenericParameterConstraint(ch).Type, sink);
        // Fields, base types and the like have no source line, so they are charged to the home
        // folder; there are no called methods yet, hence the null.
        Count(home, from, sink, null);

        foreach (var mh in t.GetMethods())
        {
            // The list is reused, so whatever was already counted must be cleared before the next
            // method.
            sink.Clear();
            var m = md.GetMethodDefinition(mh);
            var sig = m.DecodeSignature(Provider, null);
            sink.AddRange(sig.ReturnType);
            foreach (var p in sig.ParameterTypes) sink.AddRange(p);
            // Holds alternating entries, a type name followed by a folder, and not folders alone;
            // Token writes the pairs and Count reads them.
            var targetFolders = new List<string>();
            // An address of zero means there is no IL body, as for abstract and interface methods;
            // their signatures still count.
            if (m.RelativeVirtualAddress != 0)
            {
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                {
                    var locals = md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(Provider, null);
                    foreach (var l in locals) sink.AddRange(l);
                }
                ReadIl(body.GetILReader(), sink, targetFolders);
            }
            // The method's own file decides the source side, so a partial class charges each
            // method to the folder it was written in.
            Count(methodFolder.GetValueOrDefault(mh) ?? home, from, sink, targetFolders);
        }
    }

    /// <summary>Tallies the named types; a called method defined in this assembly counts toward the folder of its own file.</summary>
    void Count(string fromFolder, TypeDefinitionHandle from, List<TypeDefinitionHandle> named, List<string>? methodTargets)
    {
        // Visible changes only the name that is reported; the folder is looked up for the type as
        // it was named.
        foreach (var to in named) Add(fromFolder, from, Visible(to), Home(to));
        if (methodTargets == null) return;
        for (int i = 0; i < methodTargets.Count; i += 2)
            AddNamed(fromFolder, from, methodTargets[i], methodTargets[i + 1]);
    }

    void Add(string fromFolder, TypeDefinitionHandle from, TypeDefinitionHandle to, string? toFolder)
    {
        // A type without a home folder, such as one from generated code only, is left out of the
        // map.
        if (toFolder == null) return;
        AddNamed(fromFolder, from, names[to], toFolder);
    }

    void AddNamed(string fromFolder, TypeDefinitionHandle from, string toName, string toFolder)
    {
        // Leaving early here keeps references within one folder out of both tables.
        if (toFolder == fromFolder) return;
        var key = (fromFolder, toFolder);
        counts[key] = counts.GetValueOrDefault(key) + 1;
        if (!pairs.TryGetValue(key, out var byType)) pairs[key] = byType = new();
        var pair = (names[from], toName);
        byType[pair] = byType.GetValueOrDefault(pair) + 1;
    }

    /// <summary>
    /// Decodes the instructions in one straight pass. Each operand must be consumed at its exact
    /// length, or the next operand byte would be taken for an opcode and the rest of the body
    /// misread.
    /// </summary>
    void ReadIl(BlobReader il, List<TypeDefinitionHandle> sink, List<string> methodTargets)
    {
        while (il.RemainingBytes > 0)
        {
            int b = il.ReadByte();
            // The byte 0xFE announces a two-byte opcode: 0xFE followed by 0x06 becomes 0xFE06,
            // which is ldftn.
            var op = (ILOpCode)(b == 0xFE ? 0xFE00 | il.ReadByte() : b);
            // Its operand is a token for a literal string and not for an entity, so it has to be
            // skipped before the token case, where OperandSize would otherwise send it.
            if (op == ILOpCode.Ldstr) { il.Offset += 4; continue; }
            switch (OperandSize(op))
            {
                case OperandKind.Token:
                    Token(MetadataTokens.EntityHandle(il.ReadInt32()), sink, methodTargets);
                    break;
                case OperandKind.Switch:
                    int n = il.ReadInt32();
                    // The count is followed by that many four-byte branch offsets: with three
                    // targets, 4 bytes are read and 12 skipped.
                    il.Offset += 4 * n;
                    break;
                case OperandKind.None:
                    break;
                default:
                    // For the remaining kinds the enum value is itself the operand's length in
                    // bytes.
                    il.Offset += (int)OperandSize(op);
                    break;
            }
        }
    }

    void Token(EntityHandle h, List<TypeDefinitionHandle> sink, List<string> methodTargets)
    {
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeReference:
            case HandleKind.TypeSpecification:
                AddType(h, sink);
                break;
            case HandleKind.MethodDefinition:
            {
                var mh = (MethodDefinitionHandle)h;
                var m = md.GetMethodDefinition(mh);
                var declaring = Visible(m.GetDeclaringType());
                // A method with a known file counts toward that file's folder, which may differ
                // from the home of its type; without one, the declaring type goes to the sink and
                // its home folder is used.
                if (methodFolder.TryGetValue(mh, out var f)) { methodTargets.Add(names[declaring]); methodTargets.Add(f); }
                else sink.Add(declaring);
                // The types in the called method's signature count as named by the caller as well,
                // even if its source never spells them out.
                var sig = m.DecodeSignature(Provider, null);
                sink.AddRange(sig.ReturnType);
                foreach (var p in sig.ParameterTypes) sink.AddRange(p);
                break;
            }
            case HandleKind.FieldDefinition:
            {
                var fd = md.GetFieldDefinition((FieldDefinitionHandle)h);
                sink.Add(fd.GetDeclaringType());
                sink.AddRange(fd.DecodeSignature(Provider, null));
                break;
            }
            // Covers members of other assemblies and of generic instances. For Add on a List of
            // Foo, the parent yields Foo, while the parameter is only a generic placeholder and
            // yields nothing, so Foo counts once.
            case HandleKind.MemberReference:
            {
                var mr = md.GetMemberReference((MemberReferenceHandle)h);
                AddType(mr.Parent, sink);
                // Field and method signatures are encoded differently, so the kind must be known
                // before decoding.
                if (mr.GetKind() == MemberReferenceKind.Method)
                {
                    var sig = mr.DecodeMethodSignature(Provider, null);
                    sink.AddRange(sig.ReturnType);
                    foreach (var p in sig.ParameterTypes) sink.AddRange(p);
                }
                else sink.AddRange(mr.DecodeFieldSignature(Provider, null));
                break;
            }
            case HandleKind.MethodSpecification:
            {
                var ms = md.GetMethodSpecification((MethodSpecificationHandle)h);
                // The generic method itself is handled first, as if called plainly; then its type
                // arguments are added, so a call to Find with Foo as argument also names Foo.
                Token(ms.Method, sink, methodTargets);
                foreach (var a in ms.DecodeSignature(Provider, null)) sink.AddRange(a);
                break;
            }
            case HandleKind.StandaloneSignature:
                break;
        }
    }

    /// <summary>
    /// References to types of other assemblies match no case and so add nothing; only types defined
    /// in this assembly reach the sink.
    /// </summary>
    void AddType(EntityHandle h, List<TypeDefinitionHandle> sink)
    {
        // Interfaces and other types without a base type pass a nil handle.
        if (h.IsNil) return;
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition: sink.Add((TypeDefinitionHandle)h); break;
            case HandleKind.TypeSpecification:
                sink.AddRange(md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(Provider, null));
                break;
            case HandleKind.MemberReference: // a vararg or a member of a generic instance
                AddType(md.GetMemberReference((MemberReferenceHandle)h).Parent, sink);
                break;
        }
    }

    Names? provider;
    Names Provider => provider ??= new Names();

    /// <summary>Decodes a signature into the game types it names (types of other assemblies vanish).</summary>
    sealed class Names : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// An empty array and not a default one, because AddRange throws on a default
        /// ImmutableArray.
        /// </summary>
        static readonly ImmutableArray<TypeDefinitionHandle> None = ImmutableArray<TypeDefinitionHandle>.Empty;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> e, ArrayShape s) => e;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> e) => e;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> s)
            => s.ParameterTypes.Aggregate(s.ReturnType, (a, p) => a.AddRange(p));
        /// <summary>
        /// Joins the generic type with its arguments at every depth: a Dictionary from Foo to a
        /// List of Bar gives Foo and Bar, as the collections themselves lie outside the assembly.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> g, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> args)
            => args.Aggregate(g, (a, p) => a.AddRange(p));
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? c, int i) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? c, int i) => None;
        /// <summary>
        /// Keeps the type that is modified and drops the modifier, which is only a marker in the
        /// signature.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> m, ImmutableArray<TypeDefinitionHandle> u, bool r) => u;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> e) => e;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> e) => e;
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode t) => None;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> e) => e;
        /// <summary>
        /// The place where a handle enters the result; the other methods pass on, join or drop what
        /// they are given.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle h, byte k) => ImmutableArray.Create(h);
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader r, TypeReferenceHandle h, byte k) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader r, object? c, TypeSpecificationHandle h, byte k)
            => r.GetTypeSpecification(h).DecodeSignature(this, c);
    }

    /// <summary>
    /// The values up to Long are byte counts that ReadIl adds to its offset. Token and Switch are
    /// mere labels outside that range and must be handled by their own cases.
    /// </summary>
    enum OperandKind { None = 0, Byte = 1, Short = 2, Int = 4, Long = 8, Token = 100, Switch = 101 }

    /// <summary>
    /// An opcode that is not listed is taken to have no operand, so any opcode that carries one
    /// must appear in the right arm to keep ReadIl in step.
    /// </summary>
    static OperandKind OperandSize(ILOpCode op) => op switch
    {
        ILOpCode.Ldarg_s or ILOpCode.Ldarga_s or ILOpCode.Starg_s or ILOpCode.Ldloc_s or ILOpCode.Ldloca_s or ILOpCode.Stloc_s
            or ILOpCode.Ldc_i4_s or ILOpCode.Br_s or ILOpCode.Brfalse_s or ILOpCode.Brtrue_s or ILOpCode.Beq_s or ILOpCode.Bge_s
            or ILOpCode.Bgt_s or ILOpCode.Ble_s or ILOpCode.Blt_s or ILOpCode.Bne_un_s or ILOpCode.Bge_un_s or ILOpCode.Bgt_un_s
            or ILOpCode.Ble_un_s or ILOpCode.Blt_un_s or ILOpCode.Leave_s or ILOpCode.Unaligned => OperandKind.Byte,
        ILOpCode.Ldarg or ILOpCode.Ldarga or ILOpCode.Starg or ILOpCode.Ldloc or ILOpCode.Ldloca or ILOpCode.Stloc => OperandKind.Short,
        ILOpCode.Ldc_i4 or ILOpCode.Ldc_r4 or ILOpCode.Br or ILOpCode.Brfalse or ILOpCode.Brtrue or ILOpCode.Beq or ILOpCode.Bge
            or ILOpCode.Bgt or ILOpCode.Ble or ILOpCode.Blt or ILOpCode.Bne_un or ILOpCode.Bge_un or ILOpCode.Bgt_un
            or ILOpCode.Ble_un or ILOpCode.Blt_un or ILOpCode.Leave => OperandKind.Int,
        ILOpCode.Ldc_i8 or ILOpCode.Ldc_r8 => OperandKind.Long,
        ILOpCode.Switch => OperandKind.Switch,
        ILOpCode.Jmp or ILOpCode.Call or ILOpCode.Calli or ILOpCode.Callvirt or ILOpCode.Cpobj or ILOpCode.Ldobj or ILOpCode.Ldstr
            or ILOpCode.Newobj or ILOpCode.Castclass or ILOpCode.Isinst or ILOpCode.Unbox or ILOpCode.Ldfld or ILOpCode.Ldflda
            or ILOpCode.Stfld or ILOpCode.Ldsfld or ILOpCode.Ldsflda or ILOpCode.Stsfld or ILOpCode.Stobj or ILOpCode.Box
            or ILOpCode.Newarr or ILOpCode.Ldelema or ILOpCode.Ldelem or ILOpCode.Stelem or ILOpCode.Unbox_any
            or ILOpCode.Refanyval or ILOpCode.Mkrefany or ILOpCode.Ldtoken or ILOpCode.Ldftn or ILOpCode.Ldvirtftn
            or ILOpCode.Initobj or ILOpCode.Constrained or ILOpCode.Sizeof => OperandKind.Token,
        _ => OperandKind.None,
    };
}
