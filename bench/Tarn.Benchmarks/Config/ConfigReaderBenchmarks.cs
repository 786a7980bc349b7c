/*
 * Measures turning rows of string cells into Unit records. Setup builds the rows once, and both
 * benchmarks walk the same array, one parsing each cell by index and the other calling
 * ConfigUtils.ToObject. Both return the sum of Level, so their results can be compared and the
 * work is not optimised away.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Tarn.Benchmarks.Config;

/// <summary>Reading 100,000 rows of ten cells into records: the config value reader against hand-written parsing.</summary>
[MemoryDiagnoser]
public class ConfigReaderBenchmarks
{
    const int Rows = 100_000;
    string[][] rows = null!;

    /// <summary>
    /// Fields are declared in the order of the cells that Setup writes and HandWritten indexes;
    /// change all three together.
    /// </summary>
    public sealed class Unit
    {
        public int Id;
        public string? Name;
        public int Level;
        public float Speed;
        public double Range;
        public bool Flying;
        public long Exp;
        public int[]? Skills;
        public string? Icon;
        public short Rank;
    }

    [GlobalSetup]
    public void Setup()
    {
        rows = new string[Rows][];
        // Row 95, for example, gets Level 5, Flying "False" and Exp "95000".
        for (var i = 0; i < Rows; i++)
            rows[i] = [i.ToString(CultureInfo.InvariantCulture), "unit" + i, (i % 90).ToString(CultureInfo.InvariantCulture), "1.25", "3.5", (i % 2 == 0) ? "True" : "False",
                (i * 1000L).ToString(CultureInfo.InvariantCulture), "1;2;3", "icon_" + i, "4"];
        // One conversion outside the measurement, so first-use work for Unit is not timed.
        ConfigUtils.ToObject<Unit>(rows[0]);
    }

    [Benchmark(Baseline = true)]
    public int HandWritten()
    {
        var n = 0;
        // The cells use a dot as decimal separator, so parsing must not follow the machine's
        // culture.
        var inv = CultureInfo.InvariantCulture;
        foreach (var r in rows)
        {
            var u = new Unit
            {
                Id = int.Parse(r[0], inv),
                Name = r[1],
                Level = int.Parse(r[2], inv),
                Speed = float.Parse(r[3], inv),
                Range = double.Parse(r[4], inv),
                Flying = bool.Parse(r[5]),
                Exp = long.Parse(r[6], inv),
                Skills = Array.ConvertAll(r[7].Split(';'), s => int.Parse(s, inv)),
                Icon = r[8],
                Rank = short.Parse(r[9], inv),
            };
            n += u.Level;
        }
        return n;
    }

    [Benchmark]
    public int ConfigUtilsToObject()
    {
        var n = 0;
        foreach (var r in rows) n += ConfigUtils.ToObject<Unit>(r).Level;
        return n;
    }
}
