/*
 * Turns a score's JSON text into a checked Score. Parse passes one Utf8JsonReader by reference
 * through ReadScore, List and the section, track and note readers, so they share a single position
 * in the text. A value reader is called with the reader on the key and leaves it on the value's
 * last token, which is where NextKey must find it. A value of the wrong kind throws Bad, which
 * gathers its place on the way out, and Parse turns that into an InvalidDataException. Validate
 * then checks ranges on the finished object, and also works on a score that was not parsed.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Singoff.Game.Music;

/// <summary>
/// Reads a score's JSON in one streaming pass and checks it, with errors that name the file and the place
/// ("Scores/Foo.json: tracks[2].notes[5].pitch is 130; MIDI pitches are 0..127"). Keys are the field names as they
/// stand (camelCase); unknown keys are skipped; enums are their names (any letter case) or numbers. A streaming
/// reader, not the serializer: the game parses a score on its first load, where the serializer's start-up costs
/// more than the whole read.
/// </summary>
public static class ScoreReader
{
    /// <summary>
    /// Matches the leniency of ScoreJsonContext. With comments skipped, no comment token can turn
    /// up where the reads below expect a key or a value.
    /// </summary>
    static readonly JsonReaderOptions s_Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses and checks a score; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">Not JSON, not a score, or a value out of range.</exception>
    public static Score Parse(string json, string file)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var r = new Utf8JsonReader(bytes, s_Options);
        Score score;
        try
        {
            if (!r.Read()) throw new Bad("", "the file is empty");
            score = ReadScore(ref r);
            // Reading on past the closing brace makes trailing content an error; only whitespace
            // and comments may follow.
            if (r.Read()) throw new Bad("", "there is more after the score's closing brace");
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from 0, hence the + 1. The position is in UTF-8
            // bytes, so an accented letter earlier in the line moves it by more than one.
            string where = e.LineNumber is { } line ? "line " + (line + 1) + ", byte " + (e.BytePositionInLine + 1) + ": " : "";
            throw new InvalidDataException(file + ": " + where + "not JSON (" + FirstSentence(e.Message) + ")", e);
        }
        catch (Bad e)
        {
            // The place is empty when the error concerns the whole score; otherwise it reads like
            // "tracks[2].notes[5].pitch" and needs the space before the message.
            throw new InvalidDataException(file + ": " + (e.place.Length > 0 ? e.place + " " : "") + e.Message);
        }
        // Runs outside the try because it throws InvalidDataException itself, already starting
        // with the file's name.
        Validate(score, file);
        return score;
    }

    /// <summary>Serialises a score the way <see cref="Parse"/> reads it: one compact line, fields in declaration order.</summary>
    public static string Write(Score score) => JsonSerializer.Serialize(score, ScoreJsonContext.Default.Score);

    /// <summary>Checks a score's values; <paramref name="where"/> starts every error message.</summary>
    /// <exception cref="InvalidDataException">The first value out of range, with its place.</exception>
    public static void Validate(Score score, string where)
    {
        // Only a newer format is refused; an older number passes and is read by the same rules.
        if (score.format > Score.CurrentFormat) throw Invalid(where, "format", "is " + score.format + "; this game reads format " + Score.CurrentFormat + " and older");
        if (score.lengthMs <= 0 || score.lengthMs > SongRenderer.MaxLengthMs)
            throw Invalid(where, "lengthMs", "is " + score.lengthMs + "; it must be 1.." + SongRenderer.MaxLengthMs);
        // Written as a negated range so that NaN fails too: every comparison with NaN is false, so
        // "bpm <= 0 || bpm > 1000" would let it through.
        if (!(score.bpm > 0 && score.bpm <= 1000)) throw Invalid(where, "bpm", "is " + score.bpm + "; it must be above 0 and at most 1000");
        if (score.tracks == null) throw Invalid(where, "tracks", "is missing");
        // Validate also repairs: null sections and texts become empty, so later code can use them
        // without null checks. Null tracks or notes are errors instead.
        score.sections ??= new();
        score.name ??= "";
        score.style ??= "";
        for (int t = 0; t < score.tracks.Count; t++)
        {
            var track = score.tracks[t];
            string place = "tracks[" + t + "]";
            if (track == null) throw Invalid(where, place, "is null");
            // Parse has refused undefined enum numbers already; this check and the null checks on
            // items catch them in a score built in code.
            if (!Enum.IsDefined(track.instrument)) throw Invalid(where, place + ".instrument", "is " + (int)track.instrument + ", not an instrument");
            if (!Enum.IsDefined(track.part)) throw Invalid(where, place + ".part", "is " + (int)track.part + ", not Inst or Voices");
            // Gain, pan and velocity need only be finite here: a gain of 2 passes.
            if (!float.IsFinite(track.gain)) throw Invalid(where, place + ".gain", "is not a number");
            if (!float.IsFinite(track.pan)) throw Invalid(where, place + ".pan", "is not a number");
            track.character ??= "";
            track.name ??= "";
            if (track.notes == null) throw Invalid(where, place + ".notes", "is missing");
            for (int i = 0; i < track.notes.Count; i++)
            {
                var note = track.notes[i];
                string at = place + ".notes[" + i + "]";
                if (note == null) throw Invalid(where, at, "is null");
                // A note's start is not compared with the song's length or with its neighbours, so
                // order and overlap are not guaranteed by a successful check.
                if (note.timeMs < 0) throw Invalid(where, at + ".timeMs", "is " + note.timeMs + "; times start at 0");
                if (note.durationMs < 0 || note.durationMs > SongRenderer.MaxLengthMs) throw Invalid(where, at + ".durationMs", "is " + note.durationMs + "; it must be 0.." + SongRenderer.MaxLengthMs);
                if (note.pitch is < 0 or > 127) throw Invalid(where, at + ".pitch", "is " + note.pitch + "; MIDI pitches are 0..127");
                if (!float.IsFinite(note.velocity)) throw Invalid(where, at + ".velocity", "is not a number");
            }
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that the "throw" at the call shows the
    /// compiler that the path ends there.
    /// </summary>
    static InvalidDataException Invalid(string where, string place, string what) => new(where + ": " + place + " " + what);

    /// <summary>A value that does not fit its field; the place is built up as it travels out of the nested reads.</summary>
    sealed class Bad(string place, string message) : Exception(message)
    {
        public readonly string place = place;

        /// <summary>
        /// Puts the outer place in front, in a new exception. "pitch" within "notes[5]" gives
        /// "notes[5].pitch", and that within "tracks[2]" gives "tracks[2].notes[5].pitch". A place
        /// starting with an index is joined without the dot.
        /// </summary>
        public Bad Within(string outer) => new(place.Length == 0 ? outer : place[0] == '[' ? outer + place : outer + "." + place, Message);
    }

    static Score ReadScore(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new Bad("", "is not a score (it does not start with '{')");
        var s = new Score();
        // Keys may come in any order, and a repeated key overwrites the earlier value. A key left
        // out keeps the field's initial value: bpm stays 120, while lengthMs stays 0, which
        // Validate refuses.
        while (NextKey(ref r))
        {
            // The key must be compared before its value is read, as ValueTextEquals looks at the
            // current token. It compares bytes, so no string is made per key, and letter case
            // counts.
            if (r.ValueTextEquals("format"u8)) s.format = Int(ref r, "format");
            else if (r.ValueTextEquals("name"u8)) s.name = Text(ref r, "name");
            else if (r.ValueTextEquals("seed"u8)) s.seed = Int(ref r, "seed");
            else if (r.ValueTextEquals("style"u8)) s.style = Text(ref r, "style");
            else if (r.ValueTextEquals("bpm"u8)) s.bpm = Float(ref r, "bpm");
            else if (r.ValueTextEquals("lengthMs"u8)) s.lengthMs = Int(ref r, "lengthMs");
            else if (r.ValueTextEquals("sections"u8)) s.sections = List(ref r, "sections", ReadSection)!;
            else if (r.ValueTextEquals("tracks"u8)) s.tracks = List(ref r, "tracks", ReadTrack)!;
            else Skip(ref r);
        }
        return s;
    }

    /// <summary>
    /// Entered on the object's '{', which List has checked, and left on its '}'; the track and note
    /// readers keep to the same rule.
    /// </summary>
    static ScoreSection ReadSection(ref Utf8JsonReader r)
    {
        var s = new ScoreSection();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("startMs"u8)) s.startMs = Int(ref r, "startMs");
            else if (r.ValueTextEquals("lengthMs"u8)) s.lengthMs = Int(ref r, "lengthMs");
            else if (r.ValueTextEquals("mustHitSection"u8)) s.mustHitSection = Bool(ref r, "mustHitSection");
            else if (r.ValueTextEquals("lengthInSteps"u8)) s.lengthInSteps = Int(ref r, "lengthInSteps");
            else Skip(ref r);
        }
        return s;
    }

    static ScoreTrack ReadTrack(ref Utf8JsonReader r)
    {
        // Without its key a track is a Voice in Inst with an empty note list. "notes": null is
        // different: List returns null and Validate reports it as missing.
        var t = new ScoreTrack();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("name"u8)) t.name = Text(ref r, "name");
            else if (r.ValueTextEquals("instrument"u8)) t.instrument = Named<Instrument>(ref r, "instrument");
            else if (r.ValueTextEquals("part"u8)) t.part = Named<ScorePart>(ref r, "part");
            else if (r.ValueTextEquals("character"u8)) t.character = Text(ref r, "character");
            else if (r.ValueTextEquals("gain"u8)) t.gain = Float(ref r, "gain");
            else if (r.ValueTextEquals("pan"u8)) t.pan = Float(ref r, "pan");
            else if (r.ValueTextEquals("notes"u8)) t.notes = List(ref r, "notes", ReadNote)!;
            else Skip(ref r);
        }
        return t;
    }

    // The note loop runs thousands of times on the game's first load: compiled fully at once, not tiered up later.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ScoreNote ReadNote(ref Utf8JsonReader r)
    {
        var n = new ScoreNote();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("timeMs"u8)) n.timeMs = Int(ref r, "timeMs");
            else if (r.ValueTextEquals("durationMs"u8)) n.durationMs = Int(ref r, "durationMs");
            else if (r.ValueTextEquals("pitch"u8)) n.pitch = Int(ref r, "pitch");
            else if (r.ValueTextEquals("velocity"u8)) n.velocity = Float(ref r, "velocity");
            else Skip(ref r);
        }
        return n;
    }

    /// <summary>
    /// Func cannot declare a ref parameter, and the reader must go by reference: it is a struct, so
    /// a copy would advance while the caller's stayed behind.
    /// </summary>
    delegate T ItemReader<T>(ref Utf8JsonReader r);

    /// <summary>An array of objects (null reads as missing); the reader stands on the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static List<T>? List<T>(ref Utf8JsonReader r, string key, ItemReader<T> item)
    {
        // Moves from the key to the value, as the first Read in each value reader below does.
        r.Read();
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.StartArray) throw new Bad(key, "is not a list");
        var list = new List<T>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // The count before adding is the index of the item about to be read, used only to name
            // it in errors.
            int i = list.Count;
            if (r.TokenType == JsonTokenType.Null) throw new Bad(key + "[" + i + "]", "is null");
            if (r.TokenType != JsonTokenType.StartObject) throw new Bad(key + "[" + i + "]", "is not an object");
            try
            {
                list.Add(item(ref r));
            }
            catch (Bad e)
            {
                // Only Bad gets the index added; a JsonException passes straight to Parse, since
                // it carries its own line and byte.
                throw e.Within(key + "[" + i + "]");
            }
        }
        return list;
    }

    /// <summary>Moves to the next key of the object; false at its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool NextKey(ref Utf8JsonReader r)
    {
        // The result can be ignored: inside an object the next token is a key or the closing
        // brace, and text that breaks off makes Read throw.
        r.Read();
        return r.TokenType == JsonTokenType.PropertyName;
    }

    static void Skip(ref Utf8JsonReader r)
    {
        r.Read();
        // Jumps to the matching end of an object or array, and does nothing on a simple value, so
        // the keys inside an unknown value are not taken for the score's own.
        r.Skip();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Int(ref Utf8JsonReader r, string key)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number) throw new Bad(key, "is not a number");
        // Fails for 60.5, for 60.0 and for numbers beyond 32 bits; the message quotes the number
        // as written in the text.
        if (!r.TryGetInt32(out int v)) throw new Bad(key, "is " + Encoding.UTF8.GetString(r.ValueSpan) + ", not a whole number in range");
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Float(ref Utf8JsonReader r, string key)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number) throw new Bad(key, "is not a number");
        // The finite check is needed because TryGetSingle can succeed with infinity for a number
        // too large for a float, such as 1e39.
        if (!r.TryGetSingle(out float v) || !float.IsFinite(v)) throw new Bad(key, "is " + Encoding.UTF8.GetString(r.ValueSpan) + ", out of range");
        return v;
    }

    static bool Bool(ref Utf8JsonReader r, string key)
    {
        r.Read();
        return r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw new Bad(key, "is not true or false"),
        };
    }

    static string Text(ref Utf8JsonReader r, string key)
    {
        r.Read();
        return r.TokenType switch
        {
            JsonTokenType.String => r.GetString() ?? "",
            JsonTokenType.Null => "",
            _ => throw new Bad(key, "is not a text"),
        };
    }

    /// <summary>
    /// Accepts "hihat" or 8 for HiHat, and refuses 10, which no Instrument has.
    /// </summary>
    static T Named<T>(ref Utf8JsonReader r, string key) where T : struct, Enum
    {
        r.Read();
        if (r.TokenType == JsonTokenType.String)
        {
            string name = r.GetString() ?? "";
            // Names only: Enum.TryParse would also take "7".
            if (name.Length > 0 && char.IsLetter(name[0]) && System.Enum.TryParse(name, ignoreCase: true, out T v) && System.Enum.IsDefined(v)) return v;
            throw new Bad(key, "is \"" + name + "\", not one of " + string.Join(", ", System.Enum.GetNames<T>()));
        }
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int n))
        {
            // Unboxing an int as T works only when the enum's underlying type is int, as it is for
            // Instrument and ScorePart; another underlying type would throw InvalidCastException.
            var v = (T)(object)n;
            if (System.Enum.IsDefined(v)) return v;
            throw new Bad(key, "is " + n + ", not one of " + string.Join(", ", System.Enum.GetNames<T>()));
        }
        throw new Bad(key, "is not one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    static string FirstSentence(string message)
    {
        // JsonException appends its own line and byte after the first sentence; cutting there
        // avoids giving the position twice, counted from 0 the second time.
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }
}
