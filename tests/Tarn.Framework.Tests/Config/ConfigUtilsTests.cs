/*
 * Checks how ConfigUtils turns a row of text cells into a typed record. Cells are matched to
 * public fields by declaration order, so the nested record types are laid out to show which
 * members use up a cell. Most conversions go through ToObject, which leaves its field list in
 * object_metadata, and the remaining tests call the scalar and array readers directly.
 * ConfigUtils.appDomain is static state that decides whether Lang values are created.
 */
namespace Tarn.Framework.Tests.Config;

public sealed class ConfigUtilsTests
{
    public sealed class Hero
    {
        public int Id;
        public string? Name;
        public bool Playable;
        public float Speed;
        public int[]? Skills;
        public string[]? Tags;
        public List<int[]>? Rewards;
        public List<List<int[]>>? Stages;
        public DateTime Release;
        public Lang? Title;
        /// <summary>
        /// Static but writable, so it takes the eleventh cell, "42", and holds that value beyond
        /// the record.
        /// </summary>
        public static long Created;
        /// <summary>
        /// A const takes no cell. If it did, the eleven cells of HeroRow would be one short.
        /// </summary>
        public const int Version = 3;
        public int Unread { get; set; }
    }

    public sealed class Lang(string key)
    {
        public string Key { get; } = key;
    }

    public sealed class Triple
    {
        public int A, B, C;
    }

    public struct Point
    {
        public int X;
        public string? Label;
    }

    public sealed class Fixed
    {
        public int A;
        public readonly int B;
        public static readonly int Shared = 5;
        public string? C;
    }

    /// <summary>
    /// In list cells ';' splits the outer level and '_' the numbers inside; '#' adds a level above
    /// both. "1_2#3_4;5" therefore reads as [[1,2]] and [[3,4],[5]].
    /// </summary>
    static readonly string[] HeroRow =
        ["7", "Archer", "true", "1.5", "1;2;3", "a;", "1_2;", "1_2#3_4;5", "2024-05-01 10:00:00", "hero_title", "42"];

    [Fact]
    public void ToObject_ReadsEveryKindOfCellInFieldOrder()
    {
        var hero = ConfigUtils.ToObject<Hero>(HeroRow);

        Assert.Equal((7, "Archer", true, 1.5f), (hero.Id, hero.Name, hero.Playable, hero.Speed));
        Assert.Equal([1, 2, 3], hero.Skills!);
        // A trailing separator still produces a last piece: an empty string here, and an empty
        // int[] in Rewards.
        Assert.Equal(["a", ""], hero.Tags!);
        Assert.Equal([[1, 2], []], hero.Rewards!);
        Assert.Equal([[[1, 2]], [[3, 4], [5]]], hero.Stages!);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0), hero.Release);
        // With no domain registered the Lang cell is used up but gives null; Created still
        // receives the cell after it.
        Assert.Null(hero.Title);
        Assert.Equal(42, Hero.Created);
        var fields = ConfigUtils.object_metadata[typeof(Hero)].FieldInfo;
        Assert.Equal("Int32[]", fields[4].TypeName);
        Assert.True(fields[9].IsLang);
        Assert.Equal(typeof(Lang).FullName, fields[9].TypeName);
    }

    [Fact]
    public void ToObject_WithARegisteredDomain_CreatesLangValuesFromTheCell()
    {
        // The domain is static, so it is put back in the finally block. Left registered, it would
        // break the test that expects a null Title.
        var previous = ConfigUtils.appDomain;
        try
        {
            // The callback receives a type name and constructor arguments. For Lang the first
            // argument is the cell text; other names are resolved by reflection, with Hero as the
            // fallback.
            ConfigUtils.RegisterScriptRedirections((typeName, args) =>
                typeName == typeof(Lang).FullName ? new Lang((string)args[0]!) : Activator.CreateInstance(Type.GetType(typeName) ?? typeof(Hero)));
            var hero = (Hero)ConfigUtils.ToObject(typeof(Hero), HeroRow);
            Assert.Equal("hero_title", hero.Title!.Key);
            Assert.Equal(ConfigUtils.ILToObject<Hero>(HeroRow).Title!.Key, hero.Title.Key);
        }
        finally
        {
            ConfigUtils.appDomain = previous;
        }
    }

    [Theory]
    [InlineData("", new int[0])]
    [InlineData("5", new[] { 5 })]
    [InlineData(" -3 ;4", new[] { -3, 4 })]
    public void GetArray_int_SplitsOnTheSeparator(string cell, int[] expected) =>
        Assert.Equal(expected, ConfigUtils.GetArray_int(cell, ';'));

    [Fact]
    public void Readers_RejectPiecesThatDoNotParse_AndNameTheField()
    {
        // The piece after the ';' is empty and does not parse as a number, whereas a wholly empty
        // cell gives an empty array.
        Assert.Throws<FormatException>(() => ConfigUtils.GetArray_int("5;", ';'));
        // HeroRow is shared by several tests, so the bad cell goes into a clone.
        var row = (string[])HeroRow.Clone();
        row[0] = "seven";
        var error = Assert.Throws<FormatException>(() => ConfigUtils.ToObject<Hero>(row));
        Assert.Contains(typeof(Hero).FullName + ".Id", error.Message);
        Assert.Contains("\"seven\"", error.Message);
        // 99999999999 is above the int maximum of 2147483647, and the overflow too surfaces as a
        // FormatException.
        Assert.Throws<FormatException>(() => ConfigUtils.ToObject<Triple>(["1", "99999999999", "3"]));
    }

    [Fact]
    public void Rows_WithExtraCellsIgnoreThem_AndShortRowsFail()
    {
        var triple = ConfigUtils.ToObject<Triple>(["1", "2", "3", "4"]);
        Assert.Equal((1, 2, 3), (triple.A, triple.B, triple.C));
        var error = Assert.Throws<ArgumentException>(() => ConfigUtils.ToObject<Triple>(["1", "2"]));
        Assert.Contains("field 'C'", error.Message);
        var editor = ConfigUtils.ToObjectWithEditor<Triple>(["1", "2", "3"]);
        Assert.Equal((triple.A, triple.B, triple.C), (editor.A, editor.B, editor.C));
    }

    [Fact]
    public void StructRecords_AreFilled_NotACopyOfThem()
    {
        // Setting fields by reflection on a struct changes the boxed value it is given. If a
        // separate copy were filled, the result would be (0, null).
        var point = ConfigUtils.ToObject<Point>(["3", "north"]);
        Assert.Equal((3, "north"), (point.X, point.Label));
        Assert.Equal(point, ConfigUtils.ToObjectWithEditor<Point>(["3", "north"]));
        Assert.Equal(point, (Point)ConfigUtils.ToObject(typeof(Point), ["3", "north"]));
    }

    [Fact]
    public void ReadonlyFields_TakeTheirCell_SoLaterCellsStayInTheirFields()
    {
        // Shared uses up "ignored" although its value does not change. Skipping it would put
        // "ignored" into C.
        var record = ConfigUtils.ToObject<Fixed>(["1", "2", "ignored", "c"]);

        Assert.Equal((1, 2, "c"), (record.A, record.B, record.C));
        Assert.Equal(5, Fixed.Shared); // a static readonly field keeps its value once its type is initialised
        Assert.Equal(["A", "B", "Shared", "C"], ConfigUtils.object_metadata[typeof(Fixed)].FieldInfo.Select(f => f.FieldInfo.Name));
    }

    [Fact]
    public void ScalarHelpers_UseTheGeneralConversion()
    {
        Assert.Equal(12, ConfigUtils.GetValue<int>("12"));
        Assert.Equal(2.5, ConfigUtils.GetValue<double>("2.5"));
        Assert.Equal(-4, ConfigUtils.GetValue_int(" -4 "));
        Assert.Equal([true, false], ConfigUtils.GetArray_bool("True;false", ';'));
        Assert.Equal([1L, 2L], ConfigUtils.GetArray<long>("1_2", '_'));
        // A null cell gives an empty list, not null.
        Assert.Empty(ConfigUtils.GetListListArray(null));
    }
}
