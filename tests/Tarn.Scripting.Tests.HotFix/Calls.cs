namespace HotFix_Fixture;

/// <summary>Static methods of the common argument and result kinds.</summary>
public static class Calls
{
    public static int Add(int a, int b) => a + b;

    public static bool Flip(bool value) => !value;

    public static string Describe(object? value, float scale, long big, double precise) =>
        $"{value ?? "null"}|{scale}|{big}|{precise}";

    public static string GetLang(string key, int type) => key + "#" + type;

    public static DayOfWeek NextDay(DayOfWeek day) => (DayOfWeek)(((int)day + 1) % 7);

    public static Guid Echo(Guid id) => id;

    public static void Fail(string message) => throw new InvalidOperationException(message);

    // Two methods of one name and parameter count: lookups take the first declared.
    public static string Pick(int value) => "int";

    public static string Pick(string value) => "string";
}
