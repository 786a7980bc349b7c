using System.Globalization;

namespace Tarn.Player.Automation;

/// <summary>One step of an input script.</summary>
public abstract record InputStep(int Line)
{
    /// <summary>Waits until the active object at a path ("Root/Child/…") exists.</summary>
    public sealed record WaitFor(int Line, string Path) : InputStep(Line);

    /// <summary>Waits for the object, then taps its centre: the pointer moves there, presses, releases.</summary>
    public sealed record Tap(int Line, string Path) : InputStep(Line);

    /// <summary>Drags with one pointer (or, pinching, with a second finger mirrored about the screen centre) by an offset in screen pixels.</summary>
    public sealed record Drag(int Line, float FromX, float FromY, float ByX, float ByY, int Frames, bool Pinch) : InputStep(Line);

    /// <summary>Turns the mouse wheel by a number of notches at a screen point.</summary>
    public sealed record Wheel(int Line, float X, float Y, float Notches) : InputStep(Line);

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public sealed record Press(int Line, Tarn.Engine.Key Key) : InputStep(Line);

    /// <summary>Lets frames pass.</summary>
    public sealed record Wait(int Line, int Frames) : InputStep(Line);

    /// <summary>Saves a screenshot of the next drawn frame.</summary>
    public sealed record Shot(int Line, string Path) : InputStep(Line);
}

/// <summary>
/// A text file of input steps, one a line ('#' starts a comment): <c>wait-for PATH</c>, <c>tap PATH</c>,
/// <c>drag X Y DX DY FRAMES</c>, <c>pinch X Y DX DY FRAMES</c>, <c>wheel X Y NOTCHES</c>, <c>key KEY</c> (a key's
/// engine name: F1, BackQuote, …), <c>wait FRAMES</c>,
/// <c>shot FILE</c>. Positions are screen pixels of the device, origin at the lower left. The run ends after the last step.
/// </summary>
public static class InputScript
{
    /// <exception cref="InvalidDataException">A line is not a step; the message names the file and line.</exception>
    public static IReadOnlyList<InputStep> Load(string path)
    {
        var steps = new List<InputStep>();
        var lineNumber = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNumber++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
            var rest = parts.Length > 1 ? parts[1] : "";
            try
            {
                steps.Add(parts[0] switch
                {
                    "wait-for" => new InputStep.WaitFor(lineNumber, Text(rest)),
                    "tap" => new InputStep.Tap(lineNumber, Text(rest)),
                    "drag" or "pinch" => DragStep(lineNumber, rest, parts[0] == "pinch"),
                    "wheel" => Numbers(rest, 3) is var w ? new InputStep.Wheel(lineNumber, w[0], w[1], w[2]) : null!,
                    "key" => new InputStep.Press(lineNumber, KeyNamed(rest)),
                    "wait" => new InputStep.Wait(lineNumber, Count(rest)),
                    "shot" => new InputStep.Shot(lineNumber, Text(rest)),
                    _ => throw new FormatException($"unknown step '{parts[0]}'"),
                });
            }
            catch (FormatException e)
            {
                throw new InvalidDataException($"Input script '{path}', line {lineNumber}: {e.Message}.", e);
            }
        }
        return steps;
    }

    static InputStep DragStep(int line, string rest, bool pinch)
    {
        var n = Numbers(rest, 5);
        if (n[4] < 1 || n[4] != MathF.Floor(n[4])) throw new FormatException("the frame count must be a whole number of at least 1");
        return new InputStep.Drag(line, n[0], n[1], n[2], n[3], (int)n[4], pinch);
    }

    static Tarn.Engine.Key KeyNamed(string rest) =>
        rest.Length > 0 && char.IsLetter(rest[0]) && Enum.TryParse<Tarn.Engine.Key>(rest, ignoreCase: false, out var key) && key != Tarn.Engine.Key.None && Enum.IsDefined(key)
            ? key
            : throw new FormatException($"'{rest}' is not a key (one of {string.Join(", ", Enum.GetNames<Tarn.Engine.Key>()[1..])})");

    static string Text(string rest) => rest.Length > 0 ? rest : throw new FormatException("a path is missing");

    static int Count(string rest) =>
        int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"'{rest}' is not a positive number of frames");

    static float[] Numbers(string rest, int count)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new FormatException($"{count} numbers expected, got {parts.Length}");
        var numbers = new float[count];
        for (var i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i])) throw new FormatException($"'{parts[i]}' is not a number");
        return numbers;
    }
}
