namespace CardSight.Localization;

/// <summary>Reads a text resource by its path without extension ("Languages/UK_Texts"); null when there is none.</summary>
public interface ITextResourceSource
{
    string? LoadText(string resourcePath);
}
