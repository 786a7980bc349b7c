namespace Tarn.Content.Config;

/// <summary>An SQL file of the tables folder, run statement by statement after the CSV tables are created.</summary>
/// <param name="File">The file's name used in errors.</param>
/// <param name="Sql">The file's UTF-8 bytes.</param>
public sealed record ConfigSqlScript(string File, byte[] Sql);
