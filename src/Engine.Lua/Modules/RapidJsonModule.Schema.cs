/*
 * Backs the Lua side of the module's file loading and schema validation with four callbacks that
 * OpenImpl places in the core table it passes to the Lua chunk. They share the RapidJsonContext:
 * _schema compiles JSON text and stores the result there under an integer id, _validate looks the
 * schema up by that id and checks a document text, and _free removes it. _read stands apart and
 * fetches file contents through the context's loader. For a failed validation, the first error is
 * narrowed to its inner cause, then KeywordOf and PointerOf turn it into the keyword and document
 * position that Lua receives.
 */
using Engine.Lua.Binding;
using KeraLua;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NJsonSchema;
using NJsonSchema.Validation;

namespace Engine.Lua.Modules;

internal static partial class RapidJsonModule
{
    /// <summary>
    /// Lua holds a native pointer to a callback, which the garbage collector does not see; the
    /// static fields keep the delegates reachable while a VM may still call them.
    /// </summary>
    private static readonly LuaFunction _read = ReadImpl;
    private static readonly LuaFunction _schema = SchemaImpl;
    private static readonly LuaFunction _validate = ValidateImpl;
    private static readonly LuaFunction _free = FreeImpl;

    /// <summary>
    /// OpenImpl binds the context as the one upvalue of each of these four functions, and a
    /// callback added here needs the same binding.
    /// </summary>
    private static RapidJsonContext Context(LuaState s) => ObjectTranslator.Target<RapidJsonContext>(s);

    // _read(name) → bytes | nil, message: load and parseFile, through the host's loader.
    private static int ReadImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        // The exact type test comes first because Lua converts numbers to strings on request:
        // without it, 5 would be looked up as a file named "5".
        var name = s.Type(1) == LuaType.String ? s.ToString(1, false) : throw new ArgumentException("bad argument #1 (file name expected, got " + s.TypeName(s.Type(1)) + ")");
        var data = Context(s).Loader(name);
        // Null alone means a missing file, which is a normal result for Lua and not an exception;
        // empty data still goes on to PushBuffer.
        if (data is null)
        {
            s.PushNil();
            s.PushString($"no file '{name}'");
            return 2;
        }
        s.PushBuffer(data);
        return 1;
    });

    // _schema(json text) → id of the compiled schema. References are resolved within the document only.
    private static int SchemaImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var text = s.ToString(1, false);
        // Captured by the factory lambda so that the catch below can ask for the refusal. It stays
        // null if reading fails before the factory runs.
        LocalReferenceResolver? resolver = null;
        var task = JsonSchema.FromJsonAsync(text, string.Empty, schema => resolver = new LocalReferenceResolver(schema), CancellationToken.None);
        // With no file or URL reference to follow, reading finishes before the call returns.
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("rapidjson.SchemaDocument: the schema needs references outside itself");
        }
        JsonSchema compiled;
        try
        {
            // The task is already complete, so this does not block. GetResult rethrows the
            // exception itself, not an AggregateException, which the filter below would not match.
            compiled = task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Refused names the offending reference; the exception's own message serves for other
            // causes, such as malformed JSON.
            throw new InvalidOperationException("rapidjson.SchemaDocument: " + (resolver?.Refused ?? e.Message));
        }
        // The context keeps the compiled schema under this id until _free is called with it.
        s.PushInteger(Context(s).Add(compiled));
        return 1;
    });

    // _validate(id, json text) → true | false, message, keyword, document pointer of the first error.
    private static int ValidateImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var schema = Context(s).Get(s.ToInteger(1));
        using var reader = new JsonTextReader(new StringReader(s.ToString(2, false)))
        {
            // Json.NET would otherwise turn date-like strings into date tokens, and they would no
            // longer be checked as strings. Nesting deeper than the module's MaxDepth of 128 makes
            // the reader throw.
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = MaxDepth,
        };
        // Malformed text throws here, so a false result means that the text was read but does not
        // match the schema.
        var document = JToken.ReadFrom(reader);
        // Validating the token tree, not the text, leaves each error holding a token with parents,
        // which PointerOf needs.
        var errors = schema.Validate(document);
        if (errors.Count == 0)
        {
            s.PushBoolean(true);
            return 1;
        }
        var first = errors.First();
        // An item or property that failed its own schema: report what failed inside it, as the standard validator does.
        while (first is ChildSchemaValidationError child && first.Kind is ValidationErrorKind.ArrayItemNotValid or
                   ValidationErrorKind.AdditionalItemNotValid or ValidationErrorKind.AdditionalPropertiesNotValid &&
               child.Errors.Values.FirstOrDefault(e => e.Count > 0) is { } inner)
        {
            // For [1,"x"] with integer items, the outer error says "items" and the inner one says
            // "type" at "/1". Other kinds, such as NotAnyOf, end the loop and are reported
            // themselves.
            first = inner.First();
        }
        var keyword = KeywordOf(first.Kind);
        var pointer = "#" + PointerOf(first.Token);
        s.PushBoolean(false);
        s.PushString($"invalid \"{keyword}\" in document at pointer \"{pointer}\"");
        s.PushString(keyword);
        s.PushString(pointer);
        return 4;
    });

    /// <summary>
    /// Drops the compiled schema from the context, after which its id must not be passed to
    /// _validate.
    /// </summary>
    private static int FreeImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        Context(s).Remove(s.ToInteger(1));
        return 0;
    });

    // The JSON Pointer of a token in its document ("" for the root), each name escaped (~0, ~1).
    private static string PointerOf(JToken? token)
    {
        var parts = new List<string>();
        var t = token;
        // Climbs from the token to the root, so parts are gathered last to first. For 7 in
        // {"a/b":[5,7]} they are "1" and "a~1b", giving "/a~1b/1". A JObject parent adds nothing,
        // because its JProperty has already given the name.
        while (t?.Parent is { } parent)
        {
            if (parent is JProperty property)
            {
                // "~" must be escaped first; the other way round, the "~1" made from "/" would
                // become "~01".
                parts.Add(property.Name.Replace("~", "~0").Replace("/", "~1"));
            }
            else if (parent is JArray array)
            {
                parts.Add(array.IndexOf(t).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            t = parent;
        }
        parts.Reverse();
        return parts.Count == 0 ? string.Empty : "/" + string.Join('/', parts);
    }

    /// <summary>
    /// Folds the library's error kinds into JSON Schema keywords, several kinds to one where the
    /// keyword is the same. Kinds without an arm come out as "format", so a kind that belongs to
    /// another keyword needs its own arm.
    /// </summary>
    private static string KeywordOf(ValidationErrorKind kind) => kind switch
    {
        ValidationErrorKind.StringExpected or ValidationErrorKind.NumberExpected or ValidationErrorKind.IntegerExpected or
            ValidationErrorKind.BooleanExpected or ValidationErrorKind.ObjectExpected or ValidationErrorKind.ArrayExpected or
            ValidationErrorKind.NullExpected or ValidationErrorKind.NoTypeValidates => "type",
        ValidationErrorKind.PropertyRequired => "required",
        ValidationErrorKind.PatternMismatch => "pattern",
        ValidationErrorKind.StringTooShort => "minLength",
        ValidationErrorKind.StringTooLong => "maxLength",
        ValidationErrorKind.NumberTooSmall => "minimum",
        ValidationErrorKind.NumberTooBig or ValidationErrorKind.IntegerTooBig => "maximum",
        ValidationErrorKind.TooManyItems => "maxItems",
        ValidationErrorKind.TooFewItems => "minItems",
        ValidationErrorKind.ItemsNotUnique => "uniqueItems",
        ValidationErrorKind.NotAnyOf => "anyOf",
        ValidationErrorKind.NotAllOf => "allOf",
        ValidationErrorKind.NotOneOf => "oneOf",
        ValidationErrorKind.ExcludedSchemaValidates => "not",
        ValidationErrorKind.NumberNotMultipleOf or ValidationErrorKind.IntegerNotMultipleOf => "multipleOf",
        ValidationErrorKind.NotInEnumeration => "enum",
        ValidationErrorKind.TooManyItemsInTuple or ValidationErrorKind.AdditionalItemNotValid => "additionalItems",
        ValidationErrorKind.ArrayItemNotValid => "items",
        ValidationErrorKind.AdditionalPropertiesNotValid or ValidationErrorKind.NoAdditionalPropertiesAllowed => "additionalProperties",
        ValidationErrorKind.TooManyProperties => "maxProperties",
        ValidationErrorKind.TooFewProperties => "minProperties",
        ValidationErrorKind.Unknown => "unknown",
        _ => "format",
    };

    /// <summary>Resolves "#..." references within the schema; file and URL references (downloaded code reaching out) are refused.</summary>
    private sealed class LocalReferenceResolver : JsonReferenceResolver
    {
        public LocalReferenceResolver(JsonSchema schema)
            : base(new JsonSchemaAppender(schema, new DefaultTypeNameGenerator()))
        {
        }

        /// <summary>Why a reference was refused, if one was.</summary>
        public string? Refused { get; private set; }

        public override string ResolveFilePath(string documentPath, string jsonPath) => Refuse<string>(jsonPath);

        /// <summary>
        /// Throws at the call itself and does not return a faulted task.
        /// </summary>
        public override Task<NJsonSchema.References.IJsonReference> ResolveFileReferenceAsync(string filePath, CancellationToken cancellationToken) =>
            Refuse<Task<NJsonSchema.References.IJsonReference>>(filePath);

        public override Task<NJsonSchema.References.IJsonReference> ResolveUrlReferenceAsync(string url, CancellationToken cancellationToken) =>
            Refuse<Task<NJsonSchema.References.IJsonReference>>(url);

        /// <summary>
        /// T is there so that one method can stand as the body of overrides with different return
        /// types; no value is ever returned.
        /// </summary>
        private T Refuse<T>(string target)
        {
            // Set before the throw, so SchemaImpl can read it once the exception reaches its
            // catch.
            Refused = $"the schema refers to '{target}'; only references within the schema are followed";
            throw new NotSupportedException(Refused);
        }
    }
}
