namespace Tessaro.Game;

/// <summary>Every key the game keeps in the preference store, with its default. Booleans are 0 and 1.</summary>
public static class PrefKeys
{
    public const string IsMusicOn = "IsMusicOn";
    public const string IsSoundOn = "IsSoundOn";
    public const string IsUserLearning = "IsUserLearning";
    public const string remindLater = "remindLater";
    public const string gpcount = "gpcount";
    public const string israted1 = "israted1";
    /// <summary>The colour-vision aid: patterned marks, outlined numbers, numbers kept on look-alike swatches.</summary>
    public const string IsColourAidOn = "IsColourAidOn";
    /// <summary>Unpainted cells drawn in grey, so a started picture looks unlike a finished one.</summary>
    public const string IsGreyUnpaintedOn = "IsGreyUnpaintedOn";

    public const int IsMusicOnDefault = 1;
    public const int IsSoundOnDefault = 1;
    public const int IsUserLearningDefault = 0;
    public const int remindLaterDefault = 0;
    public const int gpcountDefault = 0;
    public const int israted1Default = 0;
    public const int IsColourAidOnDefault = 0;
    public const int IsGreyUnpaintedOnDefault = 0;

    public static readonly string[] All = { IsMusicOn, IsSoundOn, IsUserLearning, remindLater, gpcount, israted1, IsColourAidOn, IsGreyUnpaintedOn };
}
