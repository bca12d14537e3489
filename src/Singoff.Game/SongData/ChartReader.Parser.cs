/*
 * Walks one chart's UTF-8 JSON once and builds the song, its sections and their notes on the way.
 * Control goes down from ReadDocument through ReadSong, Sections, Section and Entries to Entry,
 * all moving the same reader forward. Single values pass through ScalarText to a text parser, and
 * an object's fields wait in slots until the object closes and its required values are checked.
 * Value errors are returned, not thrown, so a JsonException from later text can still take their
 * place. A Parser serves for one ReadDocument call, as its reader cannot go back.
 */
using System.Text;
using System.Text.Json;

namespace Singoff.Game.SongData;

internal static partial class ChartReader
{
    // In the order the tables give them, which is the order their errors are reported in.
    static readonly byte[][] s_SongKeys =
        ["song"u8.ToArray(), "bpm"u8.ToArray(), "sections"u8.ToArray(), "needsVoices"u8.ToArray(), "player1"u8.ToArray(),
         "player2"u8.ToArray(), "speed"u8.ToArray(), "validScore"u8.ToArray(), "notes"u8.ToArray()];

    /// <summary>
    /// A key's index here is its case number in Section's switch, so inserting or moving a key
    /// needs the same change there. The error chain after that switch has to keep this order too.
    /// </summary>
    static readonly byte[][] s_SectionKeys =
        ["lengthInSteps"u8.ToArray(), "bpm"u8.ToArray(), "changeBPM"u8.ToArray(), "mustHitSection"u8.ToArray(),
         "typeOfSection"u8.ToArray(), "sectionNotes"u8.ToArray()];

    /// <summary>A key's value as last given in its object: absent, a value, or what was wrong with it.</summary>
    struct Slot<T>
    {
        /// <summary>
        /// False with a null error means the key was absent, null or empty, which is also what a
        /// default slot says.
        /// </summary>
        public bool present;
        public T value;
        /// <summary>
        /// When this is set, present is false and value is not to be used.
        /// </summary>
        public ChartException? error;
    }

    /// <summary>Where a value sits in the song object; turned into text only for an error.</summary>
    readonly struct Place(string? key, int section, int entry, int value)
    {
        /// <summary>
        /// The -1 for the section marks a place outside the sections, for which ToString gives the
        /// key alone.
        /// </summary>
        public static Place Song(string key) => new(key, -1, -1, -1);

        /// <summary>
        /// Without a key this is the section itself, "notes[3]"; with one it is a field of it,
        /// "notes[3].bpm".
        /// </summary>
        public static Place Section(int section, string? key = null) => new(key, section, -1, -1);

        /// <summary>
        /// A value of -1 means the whole entry, "notes[3].sectionNotes[7]", and 1 means its second
        /// value, "notes[3].sectionNotes[7][1]".
        /// </summary>
        public static Place Entry(int section, int entry, int value = -1) => new(null, section, entry, value);

        public override string ToString()
        {
            if (section < 0) return key ?? "";
            var text = new StringBuilder("notes[").Append(section).Append(']');
            if (entry >= 0) text.Append(".sectionNotes[").Append(entry).Append(']');
            if (value >= 0) text.Append('[').Append(value).Append(']');
            if (key != null) text.Append('.').Append(key);
            return text.ToString();
        }
    }

    /// <summary>
    /// One pass over the document. Every method starts on the first token of its value and leaves the reader on its
    /// last token, whatever it finds there, so that a value error never stops the syntax check of the rest.
    /// </summary>
    ref struct Parser
    {
        /// <summary>
        /// Not readonly: the reader is a mutable struct, and calling Read on a readonly field would
        /// advance a copy and leave this one where it was.
        /// </summary>
        Utf8JsonReader m_Reader;
        readonly string m_Path;
        readonly string? m_File;
        /// <summary>
        /// The opening token of the last object or array skipped where a single value belonged.
        /// Skip leaves the reader on the closing token, which no longer tells the error message
        /// what was there.
        /// </summary>
        JsonTokenType m_Skipped;

        public Parser(ReadOnlySpan<byte> utf8, string path, string? file)
        {
            // The span holds the whole document, so with isFinalBlock true a text that breaks off
            // throws instead of making Read return false as if more were to come.
            m_Reader = new Utf8JsonReader(utf8, isFinalBlock: true, state: default);
            m_Path = path;
            m_File = file;
            m_Skipped = JsonTokenType.None;
        }

        /// <summary>The song, or null with the first value error. Syntax errors throw <see cref="JsonException"/>.</summary>
        public Song? ReadDocument(string fileName, SongMode songMode, out ChartException? error)
        {
            // Empty text has no token to give and throws here, so the code below can rely on a
            // current token.
            m_Reader.Read();
            Song? song = null;
            error = null;
            if (m_Reader.TokenType != JsonTokenType.StartObject)
            {
                error = Fail(Place.Song("(top level)"), "not an object but " + KindName(m_Reader.TokenType));
                // Moves to the end of an array and does nothing on a single value. The error is
                // only held, so the Read after this block still checks what follows.
                m_Reader.Skip();
            }
            else
            {
                bool found = false;
                ChartException? version = null;
                while (m_Reader.Read() && m_Reader.TokenType == JsonTokenType.PropertyName)
                {
                    // Both tests come before the next Read, which replaces the property name with
                    // its value.
                    bool isSong = KeyIs("song"u8), isVersion = KeyIs("version"u8);
                    m_Reader.Read();
                    if (isVersion)
                    {
                        // Assigned even when null, so of two "version" keys the last decides: 2
                        // followed by 1 leaves no error.
                        version = Version();
                        continue;
                    }
                    if (!isSong)
                    {
                        m_Reader.Skip();
                        continue;
                    }
                    found = true;
                    // A repeated "song" replaces both the song and its error, so an earlier
                    // malformed one does no harm.
                    song = ReadSong(fileName, songMode, out error);
                }
                if (!found) error = Fail(Place.Song("song"), "missing: the top level has no \"song\" object");
                // A file from a later format may mean anything by its other values: its version is the one error to give.
                if (version != null) error = version;
            }
            // Throws on anything but white space after the top-level value.
            if (m_Reader.Read()) error ??= Fail(Place.Song("(top level)"), "more than one value");
            // A song may have been read in full and still be dropped here, because of its version
            // or a second top-level value.
            return error == null ? song : null;
        }

        // Files without a version are of the first format, as the game's own charts are.
        ChartException? Version()
        {
            var slot = Integer(Place.Song("version"));
            if (slot.error != null) return slot.error;
            // A null or empty version counts as none. The text "1" passes like the number 1, as
            // Integer reads both.
            if (!slot.present || slot.value == FormatVersion) return null;
            return Fail(Place.Song("version"), "version " + slot.value + " is not a chart format this game reads (it reads version "
                + FormatVersion + "); a newer Singoff may have written it");
        }

        Song? ReadSong(string fileName, SongMode songMode, out ChartException? error)
        {
            var token = m_Reader.TokenType;
            // Null and "" are reported as missing, in the same words as an absent key. This has to
            // come before the object test, which would call them the wrong kind.
            if (IsAbsentToken())
            {
                error = Fail(Place.Song("song"), "missing: the top level has no \"song\" object");
                return null;
            }
            if (token != JsonTokenType.StartObject)
            {
                error = Fail(Place.Song("song"), "not an object but " + KindName(token));
                m_Reader.Skip();
                return null;
            }
            // Each slot starts as absent and is overwritten whole by its key, error included:
            // "speed": "x" followed by "speed": 2 reads as 2 without an error.
            Slot<string?> name = default, player1 = default, player2 = default;
            Slot<float> bpm = default, speed = default;
            Slot<int> sections = default;
            Slot<bool> needsVoices = default, validScore = default;
            Slot<List<Note>> notes = default;
            while (m_Reader.Read() && m_Reader.TokenType == JsonTokenType.PropertyName)
            {
                // Looked up while the reader is still on the name; the Read below moves it to the
                // value that each case expects.
                int key = KeyIndex(s_SongKeys);
                m_Reader.Read();
                switch (key)
                {
                    case 0: name = Text(Place.Song("song")); break;
                    case 1: bpm = Float(Place.Song("bpm")); break;
                    case 2: sections = Integer(Place.Song("sections")); break;
                    case 3: needsVoices = Bool(Place.Song("needsVoices")); break;
                    case 4: player1 = Text(Place.Song("player1")); break;
                    case 5: player2 = Text(Place.Song("player2")); break;
                    case 6: speed = Float(Place.Song("speed")); break;
                    case 7: validScore = Bool(Place.Song("validScore")); break;
                    case 8: notes = Sections(); break;
                    default: m_Reader.Skip(); break;
                }
            }
            // The first error in this chain is the one reported, whatever the order in the file.
            // Only needsVoices, speed and notes must be there; the others fail only when
            // malformed, and when absent give null, 0 or false.
            error = name.error ?? bpm.error ?? sections.error ?? Required(needsVoices, Place.Song("needsVoices"))
                ?? player1.error ?? player2.error ?? Required(speed, Place.Song("speed")) ?? validScore.error
                ?? Required(notes, Place.Song("notes"));
            if (error != null) return null;
            return new Song
            {
                songName = name.value,
                fileName = fileName,
                songMode = songMode,
                bpm = bpm.value,
                sections = sections.value,
                needsVoices = needsVoices.value,
                player1 = player1.value,
                player2 = player2.value,
                speed = speed.value,
                validScore = validScore.value,
                notes = notes.value!,
            };
        }

        Slot<List<Note>> Sections()
        {
            // The empty slot becomes a "missing" error in ReadSong. An empty array is different:
            // it is present, with no sections.
            if (IsAbsentToken()) return default;
            if (m_Reader.TokenType != JsonTokenType.StartArray) return WrongContainer<List<Note>>(Place.Song("notes"), "an array");
            var list = new List<Note>();
            ChartException? error = null;
            int i = 0;
            while (m_Reader.Read() && m_Reader.TokenType != JsonTokenType.EndArray)
            {
                // Section assigns its out error on every call, so reading on after a failure would
                // wipe the error held. The remaining sections are skipped instead, which still
                // checks their syntax.
                if (error != null)
                {
                    m_Reader.Skip();
                    continue;
                }
                var note = Section(i++, out error);
                if (note != null) list.Add(note);
            }
            // One bad section fails the whole list; those already read are not passed on.
            return error != null ? new Slot<List<Note>> { error = error } : new Slot<List<Note>> { present = true, value = list };
        }

        Note? Section(int i, out ChartException? error)
        {
            if (m_Reader.TokenType != JsonTokenType.StartObject)
            {
                error = Fail(Place.Section(i), "not an object but " + KindName(m_Reader.TokenType));
                m_Reader.Skip();
                return null;
            }
            var note = new Note();
            // A section's bpm is an integer while the song's is a float, so 120.5 is accepted
            // there and malformed here.
            Slot<int> lengthInSteps = default, bpm = default, typeOfSection = default;
            Slot<bool> changeBPM = default, mustHitSection = default;
            ChartException? entries = null;
            while (m_Reader.Read() && m_Reader.TokenType == JsonTokenType.PropertyName)
            {
                int key = KeyIndex(s_SectionKeys);
                m_Reader.Read();
                switch (key)
                {
                    case 0: lengthInSteps = Integer(Place.Section(i, "lengthInSteps")); break;
                    case 1: bpm = Integer(Place.Section(i, "bpm")); break;
                    case 2: changeBPM = Bool(Place.Section(i, "changeBPM")); break;
                    case 3: mustHitSection = Bool(Place.Section(i, "mustHitSection")); break;
                    case 4: typeOfSection = Integer(Place.Section(i, "typeOfSection")); break;
                    // Unlike the other fields, the entries go straight into the note; only their
                    // error is held for the check below.
                    case 5: entries = Entries(note, i); break;
                    default: m_Reader.Skip(); break;
                }
            }
            // Only lengthInSteps is required. The other fields become 0 or false when absent, and
            // an absent sectionNotes is no error.
            error = Required(lengthInSteps, Place.Section(i, "lengthInSteps")) ?? bpm.error ?? changeBPM.error
                ?? mustHitSection.error ?? typeOfSection.error ?? entries;
            if (error != null) return null;
            note.lengthInSteps = lengthInSteps.value;
            note.bpm = bpm.value;
            note.changeBPM = changeBPM.value;
            note.mustHitSection = mustHitSection.value;
            note.typeOfSection = typeOfSection.value;
            return note;
        }

        ChartException? Entries(Note note, int i)
        {
            // A repeated "sectionNotes" replaces the earlier entries instead of adding to them,
            // and a later null leaves none.
            note.sectionNotes.Clear();
            if (IsAbsentToken()) return null;
            // Only the error is taken from the slot, so its type argument does not matter.
            if (m_Reader.TokenType != JsonTokenType.StartArray) return WrongContainer<int>(Place.Section(i, "sectionNotes"), "an array").error;
            ChartException? error = null;
            int j = 0;
            while (m_Reader.Read() && m_Reader.TokenType != JsonTokenType.EndArray)
            {
                // Entry clears its out error at the start, so it must not be called again once one
                // is held.
                if (error != null)
                {
                    m_Reader.Skip();
                    continue;
                }
                // The index advances for dropped entries as well, so an error names the entry's
                // position in the file and not in the list.
                var sectionNote = Entry(i, j++, out error);
                // Null without an error is an entry dropped on its own; reading goes on with the
                // next.
                if (sectionNote != null) note.sectionNotes.Add(sectionNote);
            }
            return error;
        }

        // Values 0 and 1 are required; a missing or malformed value 2 drops the entry alone.
        SectionNote? Entry(int i, int j, out ChartException? error)
        {
            error = null;
            if (m_Reader.TokenType != JsonTokenType.StartArray)
            {
                error = Fail(Place.Entry(i, j), "not an array but " + KindName(m_Reader.TokenType));
                m_Reader.Skip();
                return null;
            }
            // Counts every value of the entry, good or bad, so that the checks after the loop can
            // tell a value not given from a malformed one.
            int count = 0;
            double time = 0, press = 0;
            int noteID = 0;
            bool hasPress = false;
            while (m_Reader.Read() && m_Reader.TokenType != JsonTokenType.EndArray)
            {
                switch (count++)
                {
                    case 0:
                        var o = ScalarText(out var text);
                        if (o == Outcome.Ok) o = ParseDecimal(text, out time);
                        if (o != Outcome.Ok) error = ValueError(o, text, Place.Entry(i, j, 0), "a number");
                        break;
                    case 1:
                        o = ScalarText(out text);
                        if (o == Outcome.Ok) o = ParseInteger(text, out noteID);
                        // Keeps an error from value 0, so ["x", 2.5, 0] is reported at [0] and not
                        // at [1].
                        if (o != Outcome.Ok) error ??= ValueError(o, text, Place.Entry(i, j, 1), "an integer");
                        break;
                    case 2:
                        o = ScalarText(out text);
                        // A failure sets only hasPress, never error: the chart still loads,
                        // without this note.
                        hasPress = o == Outcome.Ok && ParseDecimal(text, out press) == Outcome.Ok;
                        break;
                    default:
                        m_Reader.Skip();
                        break;
                }
            }
            // An empty entry is reported at [0], and one with just a time, such as [1200], at [1].
            if (error == null && count < 1) error = Fail(Place.Entry(i, j, 0), "missing; a note needs its time");
            if (error == null && count < 2) error = Fail(Place.Entry(i, j, 1), "missing; a note needs its note number");
            // [1200, 2] ends here with no error and is dropped, while [1200, 2, 0] goes on to
            // become a note.
            if (error != null || !hasPress) return null;
            // Cuts the fraction towards zero before the limit is tested, so 600000.5 becomes
            // 600000 and is kept, while 600001 is dropped. Negative values are not held to that
            // limit: -3.7 becomes -3.
            double whole = Math.Truncate(press);
            // A sustain longer than any song is as malformed as text would be: its trail, laid out at the spawn, would
            // take millions of pieces (and past 2^23 units the piece loop's float stops advancing).
            if (whole > MaxSustainMs || Math.Abs(whole) > float.MaxValue) return null;
            return new SectionNote { time = time, noteID = noteID, pressTime = (float)whole };
        }

        Slot<float> Float(Place place)
        {
            var o = ScalarText(out var text);
            float value = 0;
            // Parsed as a float directly, so a number such as 1e39, beyond a float's range, is an
            // error and not an infinity.
            if (o == Outcome.Ok) o = ParseFloat(text, out value);
            return Make(o, value, text, place, "a number");
        }

        Slot<int> Integer(Place place)
        {
            var o = ScalarText(out var text);
            int value = 0;
            // Goes by the spelling, not the value: 2.0 and 1e3 are refused although they are whole
            // numbers.
            if (o == Outcome.Ok) o = ParseInteger(text, out value);
            return Make(o, value, text, place, "an integer");
        }

        Slot<bool> Bool(Place place)
        {
            var o = ScalarText(out var text);
            bool value = false;
            if (o == Outcome.Ok) o = BoolOf(text, out value);
            return Make(o, value, text, place, "true or false");
        }

        Slot<string?> Text(Place place)
        {
            switch (m_Reader.TokenType)
            {
                case JsonTokenType.String:
                    string? text = StringOrNull();
                    if (text == null) return Make<string?>(Outcome.BadText, null, default, place, "text");
                    // Empty text becomes an absent slot, so the field ends up null, without an
                    // error.
                    return text.Length == 0 ? default : new Slot<string?> { present = true, value = text };
                case JsonTokenType.Number:
                case JsonTokenType.True:
                case JsonTokenType.False:
                    // Keeps the literal as spelled in the file: 1.50 gives the text "1.50", and
                    // true gives "true".
                    return new Slot<string?> { present = true, value = Encoding.UTF8.GetString(m_Reader.ValueSpan) };
                case JsonTokenType.Null:
                    return default;
                default:
                    // Saved before Skip, which moves the reader to the closing token.
                    m_Skipped = m_Reader.TokenType;
                    m_Reader.Skip();
                    return Make<string?>(Outcome.Container, null, default, place, "text");
            }
        }

        // The text a number or boolean field reads: a literal's own bytes or a string's contents.
        Outcome ScalarText(out ReadOnlySpan<byte> text)
        {
            // Stays empty for every outcome but Ok, so a caller must look at the outcome before
            // parsing it.
            text = default;
            switch (m_Reader.TokenType)
            {
                case JsonTokenType.Number:
                case JsonTokenType.True:
                case JsonTokenType.False:
                    text = m_Reader.ValueSpan;
                    return Outcome.Ok;
                case JsonTokenType.String:
                    // Without escapes the raw bytes are already the contents, so they are used in
                    // place with no string made.
                    if (!m_Reader.ValueIsEscaped)
                    {
                        text = m_Reader.ValueSpan;
                    }
                    else
                    {
                        string? unescaped = StringOrNull();
                        if (unescaped == null) return Outcome.BadText;
                        text = Encoding.UTF8.GetBytes(unescaped);
                    }
                    // Only a string can be empty here, and "" then counts as absent, just like
                    // null.
                    return text.IsEmpty ? Outcome.Absent : Outcome.Ok;
                case JsonTokenType.Null:
                    return Outcome.Absent;
                default:
                    m_Skipped = m_Reader.TokenType;
                    m_Reader.Skip();
                    return Outcome.Container;
            }
        }

        // Null when the string is not valid UTF-8, or its escapes not valid UTF-16: the reader lets both through.
        string? StringOrNull()
        {
            try
            {
                // GetString throws InvalidOperationException on such text. Parse turns only
                // JsonException into a chart error, so it has to be caught here.
                return m_Reader.GetString();
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }

        // The position of the current property name in the table, or -1 for a key the reader ignores.
        int KeyIndex(byte[][] keys)
        {
            // The reader must stand on a property name. The comparison is exact, so "BPM" is not
            // "bpm" and its value is skipped.
            for (int k = 0; k < keys.Length; k++)
                if (KeyIs(keys[k])) return k;
            return -1;
        }

        bool KeyIs(ReadOnlySpan<byte> key)
        {
            if (!m_Reader.ValueIsEscaped) return m_Reader.ValueSpan.SequenceEqual(key);
            try
            {
                return m_Reader.ValueTextEquals(key);
            }
            catch (InvalidOperationException)
            {
                // A name that cannot be decoded matches no key, so its value is skipped like that
                // of an unknown one.
                return false;
            }
        }

        /// <summary>
        /// Asked before the container checks of "song", "notes" and "sectionNotes". Both forms are
        /// a single token, so the caller can return without a Skip.
        /// </summary>
        bool IsAbsentToken() =>
            m_Reader.TokenType == JsonTokenType.Null || (m_Reader.TokenType == JsonTokenType.String && m_Reader.ValueSpan.IsEmpty);

        /// <summary>
        /// An absent value makes an empty slot and no error; whether the field may be absent is
        /// left to Required. The text and place are used only for a failure.
        /// </summary>
        Slot<T> Make<T>(Outcome outcome, T value, ReadOnlySpan<byte> text, Place place, string wanted) => outcome switch
        {
            Outcome.Ok => new Slot<T> { present = true, value = value },
            Outcome.Absent => default,
            _ => new Slot<T> { error = ValueError(outcome, text, place, wanted) },
        };

        Slot<T> WrongContainer<T>(Place place, string wanted)
        {
            // Read before Skip, as afterwards the token would be the closing one and the message
            // could not name the kind.
            var token = m_Reader.TokenType;
            m_Reader.Skip();
            return new Slot<T> { error = Fail(place, "not " + wanted + " but " + KindName(token)) };
        }

        /// <summary>
        /// A malformed value is reported as such and not as missing, because the slot's own error
        /// comes first.
        /// </summary>
        ChartException? Required<T>(in Slot<T> slot, Place place) =>
            slot.error ?? (slot.present ? null : Fail(place, "missing; the chart must give it"));

        /// <summary>
        /// Has to run before the reader moves on, since the current token decides whether the
        /// message quotes the text. For a skipped object or array, m_Skipped gives the kind
        /// instead.
        /// </summary>
        ChartException ValueError(Outcome outcome, ReadOnlySpan<byte> text, Place place, string wanted) =>
            Fail(place, Reason(outcome, m_Reader.TokenType, text, m_Skipped, wanted));

        /// <summary>
        /// Only builds the exception, so the caller can hold it while the rest of the document is
        /// read; Parse throws it at the end.
        /// </summary>
        ChartException Fail(Place place, string reason) => new(m_Path, place.ToString(), reason, m_File);
    }
}
