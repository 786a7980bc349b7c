using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Tarn.Engine;
using Tarn.Engine.Serialization;
using Tarn.Engine.UI;

namespace Tarn.Player.Overlay;

/// <summary>How the inspector lets a value be changed in place.</summary>
internal enum EditKind
{
    /// <summary>Shown only (object references, lists).</summary>
    None,
    /// <summary>A number: stepped down and up.</summary>
    Number,
    /// <summary>A switch: a tap flips it.</summary>
    Switch,
    /// <summary>An enumeration: a tap takes the next value.</summary>
    Choice,
    /// <summary>A text: replaced with the clipboard's text.</summary>
    Text,
}

/// <summary>
/// One line of the inspector: a saved field or transform property of a component, or one channel (x, y, z, w;
/// r, g, b, a) of a vector or colour in it. Writes go through the component's property of the same name when it
/// has one, so the component reacts (a graphic rebuilds); else into the field, and the world redraws.
/// </summary>
internal sealed class InspectedValue
{
    static readonly string[] VectorChannels = ["x", "y", "z", "w"];
    static readonly string[] ColourChannels = ["r", "g", "b", "a"];

    readonly Func<object?> get;
    readonly Action<object?> set;
    readonly Type type;
    readonly int channel;
    // A number, switch, choice or channel read as a double without boxing, so that an unchanged value costs nothing.
    readonly Func<double>? readNumber;
    double lastNumber;
    object? lastObject;
    bool read;

    InspectedValue(Component owner, string label, Type type, MemberInfo member, Func<object?> get, Action<object?> set, int channel)
    {
        Owner = owner;
        Label = label;
        this.type = type;
        this.get = get;
        this.set = set;
        this.channel = channel;
        Kind = channel >= 0 || IsNumber(type) ? EditKind.Number
            : type == typeof(bool) ? EditKind.Switch
            : type.IsEnum ? EditKind.Choice
            : type == typeof(string) ? EditKind.Text
            : EditKind.None;
        if (Kind is EditKind.Number or EditKind.Switch or EditKind.Choice) readNumber = CompileNumber(owner, member, type, channel);
    }

    public Component Owner { get; }

    public string Label { get; }

    public EditKind Kind { get; }

    /// <summary>The lines of one component: its saved fields (a transform: its position, rotation and scale).</summary>
    public static void Describe(Component component, List<InspectedValue> into)
    {
        if (component is Transform transform)
        {
            AddProperty(component, into, nameof(Transform.localPosition));
            AddProperty(component, into, nameof(Transform.localEulerAngles));
            AddProperty(component, into, nameof(Transform.localScale));
            if (transform is RectTransform)
            {
                AddProperty(component, into, nameof(RectTransform.anchoredPosition));
                AddProperty(component, into, nameof(RectTransform.sizeDelta));
            }
            return;
        }
        foreach (var saved in SavedFields.Of(component.GetType()))
        {
            var field = saved.Field;
            // The component's own property of the field's name, when it has one, is how code changes it.
            var property = component.GetType().GetProperty(saved.Name, BindingFlags.Public | BindingFlags.Instance);
            if (property is { CanRead: true, CanWrite: true } && property.PropertyType == field.FieldType && property.GetIndexParameters().Length == 0)
                Add(component, into, saved.Name, field.FieldType, property, () => property.GetValue(component), v => property.SetValue(component, v));
            else
                Add(component, into, saved.Name, field.FieldType, field, () => field.GetValue(component), v => WriteField(component, field, v));
        }
    }

    static void AddProperty(Component component, List<InspectedValue> into, string name)
    {
        var property = component.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!;
        Add(component, into, name, property.PropertyType, property, () => property.GetValue(component), v => property.SetValue(component, v));
    }

    static void Add(Component owner, List<InspectedValue> into, string name, Type type, MemberInfo member, Func<object?> get, Action<object?> set)
    {
        var channels = ChannelNames(type);
        if (channels is null)
        {
            into.Add(new InspectedValue(owner, name, type, member, get, set, -1));
            return;
        }
        for (var i = 0; i < channels.Length; i++) into.Add(new InspectedValue(owner, name + "." + channels[i], type, member, get, set, i));
    }

    static string[]? ChannelNames(Type type) =>
        type == typeof(Vector2) ? VectorChannels[..2]
        : type == typeof(Vector3) ? VectorChannels[..3]
        : type == typeof(Vector4) ? VectorChannels
        : type == typeof(Color) ? ColourChannels
        : null;

    static void WriteField(Component component, FieldInfo field, object? value)
    {
        field.SetValue(component, value);
        if (component is Graphic graphic) graphic.SetAllDirty();
        component.gameObject.World.InvalidateDrawing();
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    /// <summary>Reads the value again; true when it differs from the last read (or this is the first), so its text must be made again.</summary>
    public bool Reread()
    {
        if (readNumber is not null)
        {
            var number = readNumber();
            if (read && number.Equals(lastNumber)) return false;
            lastNumber = number;
        }
        else
        {
            var value = get();
            if (read && Equals(value, lastObject)) return false;
            lastObject = value;
        }
        read = true;
        return true;
    }

    static Func<double> CompileNumber(Component owner, MemberInfo member, Type type, int channel)
    {
        Expression access = Expression.Convert(Expression.Constant(owner), member.DeclaringType!);
        access = member is FieldInfo field ? Expression.Field(access, field) : Expression.Property(access, (PropertyInfo)member);
        if (channel >= 0) access = Expression.Field(access, type == typeof(Color) ? ColourChannels[channel] : VectorChannels[channel].ToUpperInvariant());
        var read = access.Type == typeof(bool) ? Expression.Condition(access, Expression.Constant(1.0), Expression.Constant(0.0))
            : access.Type.IsEnum ? Expression.Convert(Expression.Convert(access, Enum.GetUnderlyingType(access.Type)), typeof(double))
            : (Expression)Expression.Convert(access, typeof(double));
        return Expression.Lambda<Func<double>>(read).Compile();
    }

    /// <summary>The current value as the inspector shows it.</summary>
    public string Show()
    {
        var value = get();
        if (channel >= 0) return ReadChannel(value!).ToString("0.###", CultureInfo.InvariantCulture);
        return value switch
        {
            null => "(none)",
            string s => '"' + s + '"',
            float f => f.ToString("0.###", CultureInfo.InvariantCulture),
            double d => d.ToString("0.###", CultureInfo.InvariantCulture),
            bool b => b ? "on" : "off",
            EngineObject o => o.ToString() ?? type.Name,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? type.Name,
        };
    }

    /// <summary>A number (or channel) moved by <paramref name="steps"/>: whole numbers by one, fractions by a tenth of a unit or of a colour's range.</summary>
    public void Step(int steps)
    {
        var value = get();
        if (channel >= 0)
        {
            var delta = type == typeof(Color) ? 0.1f : 10f;
            set(WriteChannel(value!, ReadChannel(value!) + delta * steps));
            return;
        }
        set(value switch
        {
            int i => i + steps,
            long l => l + steps,
            short s => (short)(s + steps),
            byte b => (byte)Math.Clamp(b + steps, 0, 255),
            float f => f + StepOf(f) * steps,
            double d => d + StepOf((float)d) * steps,
            _ => value,
        });
    }

    /// <summary>Flips a switch or takes the next value of an enumeration.</summary>
    public void Advance()
    {
        var value = get();
        if (Kind == EditKind.Switch) set(!(bool)value!);
        else if (Kind == EditKind.Choice)
        {
            var values = Enum.GetValuesAsUnderlyingType(type);
            var index = Array.IndexOf(values, Convert.ChangeType(value, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture));
            set(Enum.ToObject(type, values.GetValue((index + 1) % values.Length)!));
        }
    }

    public void SetText(string text)
    {
        if (Kind == EditKind.Text) set(text);
    }

    static float StepOf(float value) => MathF.Abs(value) >= 10 ? 1f : 0.1f;

    float ReadChannel(object value) => value switch
    {
        Vector2 v => channel == 0 ? v.X : v.Y,
        Vector3 v => channel switch { 0 => v.X, 1 => v.Y, _ => v.Z },
        Vector4 v => channel switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W },
        Color c => channel switch { 0 => c.r, 1 => c.g, 2 => c.b, _ => c.a },
        _ => 0,
    };

    object WriteChannel(object value, float x) => value switch
    {
        Vector2 v => channel == 0 ? v with { X = x } : v with { Y = x },
        Vector3 v => channel switch { 0 => v with { X = x }, 1 => v with { Y = x }, _ => v with { Z = x } },
        Vector4 v => channel switch { 0 => v with { X = x }, 1 => v with { Y = x }, 2 => v with { Z = x }, _ => v with { W = x } },
        Color c => channel switch
        {
            0 => new Color(Math.Clamp(x, 0, 1), c.g, c.b, c.a),
            1 => new Color(c.r, Math.Clamp(x, 0, 1), c.b, c.a),
            2 => new Color(c.r, c.g, Math.Clamp(x, 0, 1), c.a),
            _ => new Color(c.r, c.g, c.b, Math.Clamp(x, 0, 1)),
        },
        _ => value,
    };
}
