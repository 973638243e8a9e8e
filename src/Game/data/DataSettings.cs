namespace Game;

/// <summary>
/// Build settings of the save. The cipher key is the same for every build: files and cloud copies written by one
/// build must stay readable by every other. It is never logged or shown.
/// </summary>
public static class DataSettings
{
    /// <summary>32 ASCII letters and digits; its UTF-8 bytes are the AES-256 key of the save.</summary>
    internal const string DATA_ENCRYPT_KEY = "3p1bNqkHrJIGufN0MW3aBx8LFT7gaGaq";
}
