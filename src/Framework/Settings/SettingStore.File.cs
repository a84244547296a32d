using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Settings;

/// <summary>Reading and writing <c>settings.json</c>.</summary>
public sealed partial class SettingStore
{
    private static readonly JsonDocumentOptions s_ReadOptions = new()
    {
        // People edit this file by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions s_WriteOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private const string TemporarySuffix = ".tmp";

    /// <summary>The most files kept aside: settings.json.corrupt, then .corrupt.2 and on.</summary>
    private const int MaxKeptFiles = 20;

    private enum EntryKind
    {
        Bool,
        Number,
        String,

        /// <summary>Null, an array or an object found in the file: kept and written back as it was.</summary>
        Other,
    }

    /// <summary>
    /// Replaces every value with the file's. A missing file gives an empty store. A file that is empty, not JSON or
    /// not a JSON object is moved aside to <see cref="CorruptFilePath"/> (or, when that is taken, the same name with
    /// a number after it), a warning naming it is logged and the store starts empty, so every getter gives its
    /// default. A file that exists but can not be read is no proof of anything: it stays where it is, a warning is
    /// logged, the store starts empty and <see cref="IsReadOnly"/> keeps saves off it. One value that can not be
    /// decoded costs its own key only.
    /// </summary>
    public void Load()
    {
        m_Values.Clear();
        m_Warned.Clear();
        HasUnsavedChanges = false;
        IsReadOnly = false;
        m_WarnedReadOnly = false;
        KeptFilePath = null;
        RemoveStaleTemporaryFiles();

        switch (FileProbe.KindOf(FilePath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory:
                // Saves fail on it and say so; nothing to read.
                Log.Warning($"Settings file '{FilePath}' is a directory; using the defaults.");
                return;
            case FileKind.Other:
                LeaveUnread("it is not a regular file");
                return;
        }

        byte[] bytes;
        try
        {
            bytes = m_ReadFile(FilePath);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveUnread(e.Message);
            return;
        }

        var span = new ReadOnlySpan<byte>(bytes);
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        if (span.Trim(" \t\r\n"u8).IsEmpty)
        {
            KeepAside("the file is empty");
            return;
        }

        if (!Utf8.IsValid(span))
        {
            KeepAside("the file is not UTF-8 text");
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(span.ToArray(), s_ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepAside($"the file holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
                return;
            }

            int index = 0;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                index++;
                string? name = null;
                try
                {
                    name = property.Name;
                    m_Values[name] = Entry.From(property.Value);
                }
                catch (InvalidOperationException e)
                {
                    // A lone surrogate escape, for one: JSON allows it, .NET strings can not carry it.
                    string which = name != null ? $"'{name}'" : $"number {index}";
                    Log.Warning($"Setting {which} in '{FilePath}' can not be read ({e.Message}); it is left out.");
                }
            }
        }
        catch (JsonException e)
        {
            m_Values.Clear();
            HasUnsavedChanges = false;
            KeepAside($"not JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Writes every value to a temporary file, flushes it to the disk and renames it over the settings file, so a
    /// crash leaves either the old file or the new one, never half of one. On failure logs an error, removes the
    /// temporary file and returns false; the old file stays as it was.
    /// </summary>
    public bool Save()
    {
        if (IsReadOnly)
        {
            if (!m_WarnedReadOnly)
            {
                m_WarnedReadOnly = true;
                Log.Warning($"Settings are not saved: '{FilePath}' could not be read at start and is left as it was.");
            }

            return false;
        }

        // Setting a value to what it was is no change; the launch saves several times, each a flush to the disk.
        if (!HasUnsavedChanges && File.Exists(FilePath))
        {
            return true;
        }

        string temp = TemporaryFilePath;
        try
        {
            string? directory = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var buffer = new ArrayBufferWriter<byte>(256 + (m_Values.Count * 48));
            WriteJson(buffer);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can not save settings to '{FilePath}': {e.Message}");
            TryDeleteTemporary(temp);
            return false;
        }
    }

    private void WriteJson(IBufferWriter<byte> output)
    {
        using (var writer = new Utf8JsonWriter(output, s_WriteOptions))
        {
            writer.WriteStartObject();
            foreach (var pair in m_Values)
            {
                writer.WritePropertyName(pair.Key);
                pair.Value.WriteTo(writer);
            }

            writer.WriteEndObject();
        }

        output.Write("\n"u8);
    }

    private void LeaveUnread(string reason)
    {
        IsReadOnly = true;
        Log.Warning($"Settings file '{FilePath}' can not be read ({reason}); it is left as it is and the defaults apply until the game ends.");
    }

    private void KeepAside(string reason)
    {
        // A second bad file must not replace the first one kept: that one may hold the unlocks.
        for (int n = 1; n <= MaxKeptFiles; n++)
        {
            string kept = n == 1 ? CorruptFilePath : string.Create(CultureInfo.InvariantCulture, $"{CorruptFilePath}.{n}");
            try
            {
                if (File.Exists(kept) || Directory.Exists(kept))
                {
                    continue;
                }

                File.Move(FilePath, kept, overwrite: false);
                KeptFilePath = kept;
                Log.Warning($"Settings file '{FilePath}' can not be read ({reason}); kept it as '{kept}' and using the defaults.");
                return;
            }
            catch (IOException) when (File.Exists(kept) && File.Exists(FilePath))
            {
                // Taken meanwhile by another copy of the game: try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LeaveUnread($"{reason}, and it can not be kept aside: {e.Message}");
                return;
            }
        }

        LeaveUnread($"{reason}, and {MaxKeptFiles} kept copies are there already");
    }

    /// <summary>Temporary files of saves cut short by a crash: those of processes that are gone.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        string? directory = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory))
        {
            return;
        }

        string name = Path.GetFileName(FilePath);
        try
        {
            foreach (string path in Directory.EnumerateFiles(directory, name + ".*"))
            {
                if (!path.EndsWith(TemporarySuffix, StringComparison.Ordinal))
                {
                    continue;
                }

                string middle = Path.GetFileName(path)[(name.Length + 1)..];
                middle = middle.Length > TemporarySuffix.Length ? middle[..^TemporarySuffix.Length] : string.Empty;
                if (path != TemporaryFilePath && !OwnerIsAlive(middle))
                {
                    TryDeleteTemporary(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost nothing but space.
        }
    }

    /// <summary>The temporary file's middle part is "pid-n" (none for older versions' "settings.json.tmp").</summary>
    private static bool OwnerIsAlive(string middle)
    {
        int dash = middle.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
        {
            return false;
        }

        if (pid == Environment.ProcessId)
        {
            // Another store of this process may be saving right now.
            return true;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDeleteTemporary(string temp)
    {
        try
        {
            // A directory in its place is not ours to remove.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Can not remove the temporary settings file '{temp}': {e.Message}");
        }
    }

    /// <summary>
    /// One stored value. Numbers keep their text, so they are written back exactly as read or set; nulls, arrays
    /// and objects keep their JSON text, which is written back without being decoded (it may hold escapes a .NET
    /// string can not carry).
    /// </summary>
    private readonly struct Entry(EntryKind kind, bool boolValue, string? text, JsonElement? other = null)
    {
        public EntryKind Kind { get; } = kind;

        public bool Bool { get; } = boolValue;

        /// <summary>Holds the same value; anything kept as raw JSON counts as different.</summary>
        public bool SameAs(in Entry other) =>
            Kind == other.Kind && Kind != EntryKind.Other && Bool == other.Bool && string.Equals(Text, other.Text, StringComparison.Ordinal);

        /// <summary>The string, the number's JSON text, or the JSON text of anything else.</summary>
        public string? Text { get; } = text;

        /// <summary>The element of an other kind, when it can be written out again (re-indented with the file).</summary>
        public JsonElement? Other { get; } = other;

        public static Entry From(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.True => new Entry(EntryKind.Bool, true, null),
            JsonValueKind.False => new Entry(EntryKind.Bool, false, null),
            JsonValueKind.Number => new Entry(EntryKind.Number, false, value.GetRawText()),
            JsonValueKind.String => new Entry(EntryKind.String, false, value.GetString()),
            _ => new Entry(EntryKind.Other, false, value.GetRawText(), Rewritable(value)),
        };

        private static JsonElement? Rewritable(JsonElement value)
        {
            try
            {
                using var scratch = new Utf8JsonWriter(Stream.Null);
                value.WriteTo(scratch);
                return value.Clone();
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }

        public void WriteTo(Utf8JsonWriter writer)
        {
            switch (Kind)
            {
                case EntryKind.Bool:
                    writer.WriteBooleanValue(Bool);
                    break;
                case EntryKind.Other when Other.HasValue:
                    Other.Value.WriteTo(writer);
                    break;
                case EntryKind.Number:
                case EntryKind.Other:
                    writer.WriteRawValue(Text!);
                    break;
                case EntryKind.String:
                    writer.WriteStringValue(Text);
                    break;
            }
        }

        public string ToJsonText() => Kind switch
        {
            EntryKind.Bool => Bool ? "true" : "false",
            EntryKind.Number => Text!,
            EntryKind.String => "\"" + JavaScriptEncoder.UnsafeRelaxedJsonEscaping.Encode(Text!) + "\"",
            _ => Text!,
        };
    }
}
