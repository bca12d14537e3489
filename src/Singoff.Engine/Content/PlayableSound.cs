namespace Singoff.Engine;

/// <summary>
/// Which sound files the game plays: the ones the window's decoder plays right, checked from the header alone so that
/// a headless run refuses the same files the window would. Recorded from the window's output: 8-bit WAV came out as
/// a constant level, 64-bit float WAV corrupted the decoder's memory, and a stream of more than two channels was
/// silent or off pitch; MPEG layer I could not be checked and is refused. FLAC, which that decoder lacks, is decoded
/// by the game's own <see cref="FlacDecoder"/> (up to 24 bits a sample). The decoder also
/// picks its reader by the file's extension, so a file whose content is another format than its name says (an Ogg
/// file named .mp3) is refused too.
/// </summary>
internal static class PlayableSound
{
    /// <summary>The formats the game plays, for messages.</summary>
    public const string Supported =
        "Ogg Vorbis (.ogg), WAV (.wav: 16, 24 or 32-bit PCM, or 32-bit float), FLAC (.flac: up to 24 bits) or MP3 (.mp3: MPEG layer III or II), mono or stereo";

    /// <summary>Why <paramref name="info"/>, read from <paramref name="file"/>, would not play right; null when it plays.</summary>
    public static string? Fault(in SoundFileInfo info, string file)
    {
        if (info.channels > 2)
            return info.channels + " channels; only mono and stereo play right (mix it down to stereo)";
        if (info.format == "WAV")
        {
            if (info.floatSamples && info.bitsPerSample != 32)
                return info.bitsPerSample + "-bit float samples do not play right; use 32-bit float or 16, 24 or 32-bit PCM";
            if (!info.floatSamples && info.bitsPerSample == 8)
                return "8-bit PCM does not play right; use 16, 24 or 32-bit PCM or 32-bit float";
        }
        if (info.format == "FLAC" && info.bitsPerSample > 24)
            return "FLAC of " + info.bitsPerSample + " bits per sample is not played; use 16 or 24";
        // Layer II was heard right; no layer I encoder was at hand to check that layer.
        if (info.format == "MP3" && info.mpegLayer == 1) return "MPEG layer I is not played; use layer III (or II)";
        string named = Path.GetExtension(file).ToLowerInvariant();
        string? expected = info.format switch
        {
            "WAV" => ".wav",
            "Ogg Vorbis" => ".ogg",
            "FLAC" => ".flac",
            "MP3" => ".mp3",
            _ => null,
        };
        if (expected == null) return info.format + " is not played; use " + Supported;
        if (named != expected)
            return "the file holds " + info.format + " but is named " + (named.Length > 0 ? named : "without an extension")
                + " (the sound decoder goes by the name): rename it to " + expected;
        return null;
    }
}
