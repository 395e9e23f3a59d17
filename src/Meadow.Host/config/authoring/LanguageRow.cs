namespace cfg;

/// <summary>A row of the language table as authored: null columns are left out of the buffer, empty ones are kept as "".</summary>
public sealed record LanguageRow(int Id, string? Zh, string? En, string? Hu);
