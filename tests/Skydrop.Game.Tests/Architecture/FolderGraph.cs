/*
 * Builds a directed graph of folder uses from a compiled assembly and can widen it with names
 * found in source text. Read opens the assembly and runs Walk, which takes one type definition at
 * a time and hands its metadata handles and method bodies to the Add helpers. Those leave the type
 * definitions they meet in one shared Collector, and Walk then turns that set into entries in
 * Edges. AddSources writes into the same Edges and relies on Folders as Walk filled it. Cycles,
 * EdgeNames and Describe need only Edges and Folders, so a caller that edits these public
 * collections changes what they report.
 */
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.RegularExpressions;

namespace Skydrop.Game.Tests.Architecture;

/// <summary>
/// Which of the game's folders use which, read from the compiled game assembly: base types, interfaces, fields,
/// method signatures, locals, attributes and every type, field and method token in the method bodies. A folder is a
/// top-level namespace under <c>Skydrop.Game</c> (its subfolders count as the folder); nested types (closures,
/// state machines) count as their outermost type. What the compiler folds away (constants, enum values, nameof)
/// leaves no trace in the assembly and so no edge.
/// </summary>
sealed class FolderGraph
{
    public const string Root = "Skydrop.Game";

    /// <summary>Edges folder → folder, each with the type pairs that make it (from type → to type, how many uses).</summary>
    public readonly SortedDictionary<string, SortedDictionary<string, SortedDictionary<string, int>>> Edges = new(StringComparer.Ordinal);

    /// <summary>
    /// Filled only by Walk, from namespaces that hold at least one type. AddSources uses it to tell
    /// folder names from other names, and Cycles and Describe take their starting folders and their
    /// order from it.
    /// </summary>
    public readonly SortedSet<string> Folders = new(StringComparer.Ordinal);

    /// <summary>
    /// Maps an opcode's value to the kind of operand that follows it, so AddBody knows how many
    /// bytes to step over. The key is the signed 16-bit value OpCode.Value gives, so two-byte
    /// opcodes have negative keys: ceq, 0xFE01, is -511.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Reads memory owned by the PEReader that Read opens, so it is usable only until Read returns.
    /// Methods that callers run on a finished graph must not touch it.
    /// </summary>
    readonly MetadataReader md;

    FolderGraph(MetadataReader md) => this.md = md;

    public static FolderGraph Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var graph = new FolderGraph(pe.GetMetadataReader());
        // Must run before the PEReader is disposed at the end of this method, since both the
        // metadata and the method bodies are read through it.
        graph.Walk(pe);
        return graph;
    }

    /// <summary>
    /// Adds the uses the compiler leaves no trace of (constants, enum values, nameof): every <c>using</c> line and
    /// qualified name of another game folder in the game's source files.
    /// </summary>
    public void AddSources(string gameSourceDir)
    {
        // The lookahead wants a dot or semicolon after the name without taking it into the match.
        // "using Skydrop.Game.Run;" and "Skydrop.Game.Run.X" both capture "Run", and the matched
        // text ends there too.
        var named = new Regex(@"\bSkydrop\.Game\.([A-Za-z_]\w*)(?=[.;])");
        foreach (string file in Directory.EnumerateFiles(gameSourceDir, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(gameSourceDir, file);
            string[] parts = relative.Split(Path.DirectorySeparatorChar);
            // A file directly in the source directory has one part and so no folder. The "or"
            // belongs to the pattern, so the test reads: too short, or first part obj or bin,
            // which hold build output.
            if (parts.Length < 2 || parts[0] is "obj" or "bin") continue;
            // The using side is named by the directory on disk, while the used side comes from a
            // namespace. The two agree only as long as top-level directories and namespaces carry
            // the same names.
            string from = parts[0];
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.TrimStart();
                // Only lines that start as a comment are skipped; a name in a comment after code
                // still counts. A namespace line says where the code lives, which is no use of
                // another folder.
                if (line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith("namespace ", StringComparison.Ordinal)) continue;
                foreach (Match m in named.Matches(line))
                {
                    string to = m.Groups[1].Value;
                    // The pattern also captures a type that sits in the root namespace, as in
                    // "Skydrop.Game.GameController."; the Folders check drops it.
                    if (to == from || !Folders.Contains(to)) continue;
                    if (!Edges.TryGetValue(from, out var targets)) Edges[from] = targets = new(StringComparer.Ordinal);
                    if (!targets.TryGetValue(to, out var pairs)) targets[to] = pairs = new(StringComparer.Ordinal);
                    string pair = Path.GetFileName(file) + " names " + m.Value;
                    // Counts each occurrence in the text, whereas Walk counts a used type once for
                    // each type definition that uses it.
                    pairs[pair] = pairs.GetValueOrDefault(pair) + 1;
                }
            }
        }
    }

    /// <summary>The folder a type definition belongs to, or null outside the game's folders (files at the root).</summary>
    string? FolderOf(TypeDefinitionHandle handle, out string typeName)
    {
        TypeDefinition type = md.GetTypeDefinition(handle);
        // Metadata gives a nested type no namespace of its own, so the climb to the outermost type
        // is needed before the namespace is read.
        while (type.IsNested)
        {
            handle = type.GetDeclaringType();
            type = md.GetTypeDefinition(handle);
        }
        string ns = md.GetString(type.Namespace);
        typeName = md.GetString(type.Name);
        // The added dot keeps out both the root namespace itself and namespaces that merely begin
        // with the same letters. "Skydrop.Game.Hud.Map" leaves "Hud.Map" below, which is cut to
        // "Hud". The type name is set even when the result is null.
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        string rest = ns[(Root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Collects everything a type names first and adds edges after, so a type used many times
    /// within one definition counts once.
    /// </summary>
    void Walk(PEReader pe)
    {
        var provider = new Collector();
        foreach (TypeDefinitionHandle handle in md.TypeDefinitions)
        {
            string? from = FolderOf(handle, out string fromType);
            if (from == null) continue;
            Folders.Add(from);
            // The collector is shared by all types, so without this the uses of earlier types
            // would be charged to this one.
            provider.Found.Clear();
            TypeDefinition type = md.GetTypeDefinition(handle);

            AddType(provider, type.BaseType);
            foreach (InterfaceImplementationHandle i in type.GetInterfaceImplementations())
                AddType(provider, md.GetInterfaceImplementation(i).Interface);
            foreach (GenericParameterHandle g in type.GetGenericParameters())
                foreach (GenericParameterConstraintHandle c in md.GetGenericParameter(g).GetConstraints())
                    AddType(provider, md.GetGenericParameterConstraint(c).Type);
            AddAttributes(provider, type.GetCustomAttributes());
            foreach (FieldDefinitionHandle f in type.GetFields())
            {
                FieldDefinition field = md.GetFieldDefinition(f);
                _ = field.DecodeSignature(provider, null);
                AddAttributes(provider, field.GetCustomAttributes());
            }
            foreach (PropertyDefinitionHandle p in type.GetProperties())
                _ = md.GetPropertyDefinition(p).DecodeSignature(provider, null);
            foreach (EventDefinitionHandle e in type.GetEvents())
                AddType(provider, md.GetEventDefinition(e).Type);
            foreach (MethodDefinitionHandle m in type.GetMethods())
            {
                MethodDefinition method = md.GetMethodDefinition(m);
                _ = method.DecodeSignature(provider, null);
                AddAttributes(provider, method.GetCustomAttributes());
                foreach (GenericParameterHandle g in method.GetGenericParameters())
                    foreach (GenericParameterConstraintHandle c in md.GetGenericParameter(g).GetConstraints())
                        AddType(provider, md.GetGenericParameterConstraint(c).Type);
                // Abstract and interface methods without a body have address zero, and there is
                // nothing to read for them.
                if (method.RelativeVirtualAddress != 0)
                    AddBody(provider, pe.GetMethodBody(method.RelativeVirtualAddress));
            }

            foreach (TypeDefinitionHandle to in provider.Found)
            {
                string? toFolder = FolderOf(to, out string toType);
                if (toFolder == null || toFolder == from) continue;
                if (!Edges.TryGetValue(from, out var targets)) Edges[from] = targets = new(StringComparer.Ordinal);
                if (!targets.TryGetValue(toFolder, out var pairs)) targets[toFolder] = pairs = new(StringComparer.Ordinal);
                string pair = fromType + " -> " + toType;
                // Nested types are separate definitions but carry their outermost type's name
                // here, so counts can pass one. If A and one closure inside A both use B, the pair
                // "A -> B" gets 2.
                pairs[pair] = pairs.GetValueOrDefault(pair) + 1;
            }
        }
    }

    /// <summary>
    /// Follows the attribute's constructor, which leads to the attribute class and its parameter
    /// types. The argument values written at the use are not decoded.
    /// </summary>
    void AddAttributes(Collector provider, CustomAttributeHandleCollection attributes)
    {
        foreach (CustomAttributeHandle a in attributes)
            AddToken(provider, MetadataTokens.GetToken(md.GetCustomAttribute(a).Constructor));
    }

    /// <summary>
    /// Notes a type defined in this assembly directly and decodes a specification, such as a
    /// generic instantiation or array, for the types inside it. Other kinds fall through: a type
    /// reference points to another assembly and so to no game folder.
    /// </summary>
    void AddType(Collector provider, EntityHandle handle)
    {
        // A base type can be absent, as it is for interfaces.
        if (handle.IsNil) return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                provider.Found.Add((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                _ = md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null);
                break;
        }
    }

    /// <summary>
    /// Resolves a metadata token from a body, an attribute or a local signature to the types it
    /// involves. Kinds without a case add nothing.
    /// </summary>
    void AddToken(Collector provider, int token)
    {
        EntityHandle handle = MetadataTokens.EntityHandle(token);
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeSpecification:
                AddType(provider, handle);
                break;
            case HandleKind.FieldDefinition:
                // Notes the type that holds the field, not the field's own type; the method case
                // below also takes in the signature.
                AddType(provider, md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MethodDefinition:
                {
                    MethodDefinition method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    AddType(provider, method.GetDeclaringType());
                    // Calling a method counts as using its parameter and return types. If A calls
                    // B.Get() and that returns C, A gets uses of both B and C.
                    _ = method.DecodeSignature(provider, null);
                    break;
                }
            case HandleKind.MemberReference:
                {
                    MemberReference member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // For a member of a generic instantiation the parent is a specification, so a
                    // call to Add on a List of a game type notes that game type although List lies
                    // outside the assembly.
                    AddType(provider, member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) _ = member.DecodeMethodSignature(provider, null);
                    else _ = member.DecodeFieldSignature(provider, null);
                    break;
                }
            case HandleKind.MethodSpecification:
                {
                    MethodSpecification generic = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A call with type arguments wraps the plain method, so that is resolved first
                    // and the arguments are decoded after it.
                    AddToken(provider, MetadataTokens.GetToken(generic.Method));
                    _ = generic.DecodeSignature(provider, null);
                    break;
                }
            case HandleKind.StandaloneSignature:
                {
                    StandaloneSignature sig = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // A method signature here belongs to an indirect call; otherwise it is a
                    // body's list of local variables.
                    if (sig.GetKind() == StandaloneSignatureKind.Method) _ = sig.DecodeMethodSignature(provider, null);
                    else _ = sig.DecodeLocalSignature(provider, null);
                    break;
                }
        }
    }

    /// <summary>
    /// Steps through the IL by hand. Each case must move past exactly its operand's bytes, or the
    /// next read would take operand bytes for an opcode.
    /// </summary>
    void AddBody(Collector provider, MethodBodyBlock body)
    {
        if (!body.LocalSignature.IsNil) AddToken(provider, MetadataTokens.GetToken(body.LocalSignature));
        // Only typed catch clauses carry a type; finally, fault and filter regions have a nil one.
        foreach (ExceptionRegion region in body.ExceptionRegions)
            if (!region.CatchType.IsNil) AddType(provider, region.CatchType);
        BlobReader il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE is the prefix of the two-byte opcodes. The cast wraps to the negative value
            // used as key in Operands: 0xFE then 0x01 gives 0xFE01, or -511.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32();
                    // The operand is a count followed by that many four-byte jump offsets, so
                    // three targets take 4 + 12 bytes.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    AddToken(provider, il.ReadInt32());
                    break;
                default:
                    // The remaining kinds, such as long branches, 32-bit integers, floats and
                    // string tokens, take four bytes and name no type.
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>The groups of folders that reach each other (strongly connected, more than one folder), each sorted.</summary>
    public List<List<string>> Cycles()
    {
        // Tarjan's algorithm: order holds when a folder was first visited, and low the earliest
        // visit found reachable from it among folders still on the stack. With A -> B, B -> A and
        // B -> C, A and B both end with low 0 and form a group, while C keeps its own 2 and stands
        // alone.
        int index = 0;
        var order = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();

        void Visit(string v)
        {
            order[v] = low[v] = index++;
            stack.Push(v);
            onStack.Add(v);
            // A folder that uses nothing may have no entry in Edges, hence the empty fallback.
            foreach (string w in Edges.GetValueOrDefault(v)?.Keys ?? Enumerable.Empty<string>())
            {
                if (!order.TryGetValue(w, out int seen))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], seen);
            }
            // Unequal values mean v reaches a folder visited earlier, so it stays on the stack for
            // that folder to collect.
            if (low[v] != order[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            // A group of one is no loop, because Walk and AddSources never add an edge from a
            // folder to itself.
            if (group.Count > 1)
            {
                group.Sort(StringComparer.Ordinal);
                result.Add(group);
            }
        }

        foreach (string v in Folders)
            if (!order.ContainsKey(v)) Visit(v);
        // Groups share no folder, so their first names differ and the order is the same on each
        // run.
        result.Sort((a, b) => string.CompareOrdinal(a[0], b[0]));
        return result;
    }

    /// <summary>Every edge as "From -> To", sorted.</summary>
    public IEnumerable<string> EdgeNames() =>
        Edges.SelectMany(e => e.Value.Keys.Select(to => e.Key + " -> " + to));

    /// <summary>The graph, one folder a line with what it uses; for the edges inside a loop, the type pairs too.</summary>
    public string Describe(int pairsPerEdge = 6)
    {
        var inLoop = new Dictionary<string, int>();
        List<List<string>> cycles = Cycles();
        for (int i = 0; i < cycles.Count; i++)
            foreach (string f in cycles[i]) inLoop[f] = i;

        var text = new StringBuilder();
        text.AppendLine("Folders and what they use:");
        foreach (string from in Folders)
            text.AppendLine($"  {from} -> {string.Join(", ", Edges.GetValueOrDefault(from)?.Keys ?? Enumerable.Empty<string>())}");
        for (int i = 0; i < cycles.Count; i++)
        {
            text.AppendLine($"Loop {i + 1}: {string.Join(", ", cycles[i])}");
            foreach (string from in cycles[i])
                foreach (var (to, pairs) in Edges.GetValueOrDefault(from) ?? new())
                {
                    // Prints only edges that stay within this loop; one leading out of it, or into
                    // another loop, does not help to close it.
                    if (!inLoop.TryGetValue(to, out int j) || j != i) continue;
                    text.AppendLine($"  {from} -> {to} ({pairs.Values.Sum()} uses)");
                    foreach (var (pair, n) in pairs.OrderByDescending(p => p.Value).Take(pairsPerEdge))
                        text.AppendLine($"      {pair} x{n}");
                    // With eight pairs and the default limit of six, this reports 2 more.
                    if (pairs.Count > pairsPerEdge) text.AppendLine($"      ... and {pairs.Count - pairsPerEdge} more pairs");
                }
        }
        return text.ToString();
    }

    /// <summary>Signature decoding that only notes which of the assembly's own types a signature names.</summary>
    sealed class Collector : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// The real output of decoding. Walk clears it before each type and reads it after, and as
        /// a set it keeps one entry however often a type is named.
        /// </summary>
        public readonly HashSet<TypeDefinitionHandle> Found = new();

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add(handle);
            return 0;
        }

        /// <summary>
        /// The decoder has already visited the element types and type arguments when it calls these
        /// methods, so any game type among them is in Found by then. The returned 0 carries no
        /// meaning.
        /// </summary>
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        /// <summary>
        /// A signature can point to another specification, which is decoded with this same
        /// collector so that its types are noted as well.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
    }
}
