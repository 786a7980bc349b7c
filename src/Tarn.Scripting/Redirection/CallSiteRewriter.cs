/*
 * Redirects calls by editing IL in memory with Cecil. Rewrite reads the module, RewriteBody swaps
 * the opcode and operand of matching instructions in place and counts them, and the module is
 * written out again only when the total is above zero. Matching goes by member reference token, so
 * the dictionary must have been built from the same assembly bytes that the image holds. A
 * matching call site of a kind that cannot be redirected throws ScriptLoadException and ends the
 * whole rewrite.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Tarn.Scripting;

/// <summary>
/// Rewrites the call sites of redirected framework methods in a hot-fix assembly, before it is loaded.
/// With symbols, the rewritten assembly gets a matching rewritten portable PDB: instructions keep their
/// sequence points, so file and line information stays true.
/// </summary>
internal static class CallSiteRewriter
{
    public readonly record struct Result(byte[] Assembly, byte[]? Symbols, int RewrittenCalls);

    /// <param name="redirectionsByToken">Redirections keyed by the metadata token of the hot-fix assembly's member reference to the target.</param>
    public static Result Rewrite(AssemblyImage image, IReadOnlyDictionary<int, MethodRedirection> redirectionsByToken)
    {
        using var assemblyStream = new MemoryStream(image.Assembly, writable: false);
        using var symbolStream = image.Symbols is null ? null : new MemoryStream(image.Symbols, writable: false);
        var readerParameters = new ReaderParameters(ReadingMode.Immediate)
        {
            InMemory = true,
            ReadSymbols = symbolStream is not null,
            SymbolStream = symbolStream,
            SymbolReaderProvider = symbolStream is null ? null : new PortablePdbReaderProvider(),
        };

        ModuleDefinition module;
        try
        {
            module = ModuleDefinition.ReadModule(assemblyStream, readerParameters);
        }
        catch (Exception ex) when (ex is BadImageFormatException or InvalidOperationException or SymbolsNotMatchingException)
        {
            throw new ScriptLoadException($"Script assembly '{image.Name}' could not be read for rewriting redirected calls: {ex.Message}", ex);
        }

        using (module)
        {
            var rewritten = 0;
            // GetTypes also yields nested types, so lambda closures and async or iterator state
            // machines are covered; Types would list top-level ones only.
            foreach (var type in module.GetTypes())
            {
                foreach (var method in type.Methods)
                {
                    if (method.HasBody)
                    {
                        rewritten += RewriteBody(module, method, redirectionsByToken);
                    }
                }
            }
            if (rewritten == 0)
            {
                // The input arrays go back as they are, so an untouched assembly is not serialised
                // again and still pairs with its symbols.
                return new Result(image.Assembly, image.Symbols, 0);
            }

            using var assemblyOut = new MemoryStream();
            using var symbolsOut = symbolStream is null ? null : new MemoryStream();
            module.Write(assemblyOut, new WriterParameters
            {
                WriteSymbols = symbolsOut is not null,
                SymbolStream = symbolsOut,
                SymbolWriterProvider = symbolsOut is null ? null : new PortablePdbWriterProvider(),
            });
            return new Result(assemblyOut.ToArray(), symbolsOut?.ToArray(), rewritten);
        }
    }

    private static int RewriteBody(ModuleDefinition module, MethodDefinition method, IReadOnlyDictionary<int, MethodRedirection> redirections)
    {
        var count = 0;
        var instructions = method.Body.Instructions;
        for (var i = 0; i < instructions.Count; i++)
        {
            var instruction = instructions[i];
            if (instruction.Operand is not MethodReference called
                || !(instruction.OpCode == OpCodes.Call || instruction.OpCode == OpCodes.Callvirt || instruction.OpCode == OpCodes.Ldftn))
            {
                continue;
            }
            // A generic call's operand is a method specification with a token of its own, while
            // the dictionary is keyed by member reference, so a call of M with int is unwrapped to
            // plain M before the lookup.
            var reference = called is GenericInstanceMethod generic ? generic.ElementMethod : called;
            if (reference.MetadataToken.TokenType != TokenType.MemberRef
                || !redirections.TryGetValue(reference.MetadataToken.ToInt32(), out var redirection))
            {
                continue;
            }

            var where = $"{method.DeclaringType.FullName}.{method.Name}";
            // ldftn only pushes an address, and a receiver is paired with it later, when a
            // delegate is built, so an instance target is refused here.
            if (instruction.OpCode == OpCodes.Ldftn && !redirection.Target.IsStatic)
            {
                throw new ScriptLoadException($"{where} takes the address of redirected instance method {redirection.Signature}; only static methods can be redirected there.");
            }
            // Cecil keeps the constrained prefix as a separate instruction just before the call.
            // It belongs to a virtual call through a managed pointer, so it would no longer fit
            // once the opcode below becomes a plain call.
            if (i > 0 && instructions[i - 1].OpCode == OpCodes.Constrained)
            {
                throw new ScriptLoadException($"{where} makes a constrained call of redirected method {redirection.Signature}, which cannot be redirected.");
            }

            // The open definition is imported because type arguments belong to the call site: a
            // call with int and one with string share a replacement, and each gets its own
            // arguments back below.
            MethodReference replacement = module.ImportReference(redirection.Replacement.IsGenericMethod
                ? redirection.Replacement.GetGenericMethodDefinition()
                : redirection.Replacement);
            if (called is GenericInstanceMethod call)
            {
                var instance = new GenericInstanceMethod(replacement);
                foreach (var argument in call.GenericArguments)
                {
                    instance.GenericArguments.Add(argument);
                }
                replacement = instance;
            }
            instruction.OpCode = instruction.OpCode == OpCodes.Ldftn ? OpCodes.Ldftn : OpCodes.Call;
            // Changing the existing instruction, rather than inserting a new one, keeps branch
            // targets and sequence points that refer to it valid.
            instruction.Operand = replacement;
            count++;
        }
        return count;
    }
}
