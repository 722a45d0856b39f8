/*
 * Gives the binding tests a target whose results show which path a call from Lua took: overloads
 * return a text naming the parameter type that was chosen, and the Raise and Call methods run
 * whatever delegate a script has stored in the matching property. Counter, Child and the slots
 * belong to one widget. Instances and LastBytes are static, so their values outlive a widget and
 * carry over from one test to the next in the same process.
 */
namespace Engine.Lua.Tests.Binding.Probes;

/// <summary>A bag of members of every shape the binder has to handle.</summary>
[ScriptVisible]
public class Widget
{
    private readonly List<int> _slots = new() { 10, 20, 30 };

    public Widget()
    {
        Instances++;
    }

    /// <summary>
    /// Chains to the parameterless constructor, so a named widget is counted in Instances once, not
    /// twice.
    /// </summary>
    public Widget(string name)
        : this()
    {
        Name = name;
    }

    public static int Instances { get; set; }

    /// <summary>Exact bytes handed over from Lua (a string assigned to a byte[] property).</summary>
    public static byte[]? LastBytes { get; set; }

    public const int Limit = 99;

    public static readonly string Kind = "widget";

    public int Counter;

    public string Name { get; set; } = "w";

    public int ReadOnlyValue => 5;

    public Layer Layer { get; set; } = Layer.Middle;

    public Widget? Child { get; set; }

    public int[] Numbers { get; set; } = { 1, 2, 3 };

    public Action<byte[]>? OnBytes { get; set; }

    public Func<int, int>? Transform { get; set; }

    public CodeMsgCallback? OnCode { get; set; }

    public Action? OnPing { get; set; }

    /// <summary>
    /// Valid indices are 0 to 2, counted from zero as in C#. The list throws
    /// ArgumentOutOfRangeException outside them, and the setter replaces a slot but never adds one.
    /// </summary>
    public int this[int index]
    {
        get => _slots[index];
        set => _slots[index] = value;
    }

    public void AddCounter(int amount) => Counter += amount;

    public string Add(int a, int b) => "int:" + (a + b);

    public string Add(double a, double b) => "double:" + (a + b).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Add(string a, string b) => "string:" + a + b;

    public string Pick(long value) => "long";

    public string Pick(bool value) => "bool";

    public string Pick(Widget? value) => "widget";

    public string Pick(LuaTableRef value) => "table";

    public string Pick(Action value) => "function";

    public string Describe(object? value) => value?.GetType().Name ?? "null";

    public string Join(string separator, params string[] parts) => string.Join(separator, parts);

    /// <summary>
    /// With only a name the result is "hello w"; times = 2 gives "hello w hello w", and times = 0
    /// an empty string.
    /// </summary>
    public string Greet(string name, string greeting = "hello", int times = 1) =>
        string.Join(" ", Enumerable.Repeat(greeting + " " + name, times));

    /// <summary>
    /// Top goes round to Bottom; another value moves up by 5 in the enum's number, whether or not
    /// that number has a name.
    /// </summary>
    public Layer Shift(Layer layer) => layer == Layer.Top ? Layer.Bottom : layer + 5;

    public byte[] Echo(byte[] data) => data.Reverse().ToArray();

    public int Length(byte[] data) => data.Length;

    public Widget Self() => this;

    public Widget MakeChild(string name) => Child = new Widget(name);

    public Hidden GetHidden() => new();

    public void RaiseBytes(byte[] data) => OnBytes?.Invoke(data);

    /// <summary>
    /// The result is -1 when no Transform is set, so a delegate that itself returns -1 looks the
    /// same to the caller.
    /// </summary>
    public int CallTransform(int value) => Transform?.Invoke(value) ?? -1;

    public void RaiseCode(int code, string message) => OnCode?.Invoke(code, message);

    public void Throw(string message) => throw new InvalidOperationException(message);

    // Members that trust their arguments: .NET's own exceptions come out of them.
    public int NameLength(string name) => name.Length;

    /// <summary>
    /// A scale of 3 and "ab" give 6. A value of another type fails in the cast, while null passes
    /// the cast and fails at Length.
    /// </summary>
    public int Measure(int scale, object value) => scale * ((string)value).Length;

    public static int Sum(params int[] values) => values.Sum();

    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

    public static string TypeName(Type type) => type.Name;

    [ScriptHidden]
    public string Secret() => "hidden";

    public static Func<int, int> Doubler() => x => x * 2;

    [ScriptVisible]
    public class Inner
    {
        public static int Value = 42;
    }
}
