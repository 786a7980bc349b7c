namespace Tarn.Content.Config;

/// <summary>One cell of a CSV file and where it starts (1-based line, 1-based cell position in its row).</summary>
public readonly record struct CsvCell(string Value, int Line, int Column);
