using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Wrecktown.Engine.Diagnostics;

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
    /// not a JSON object is moved to <see cref="CorruptFilePath"/>, a warning naming it is logged and the store
    /// starts empty, so every getter gives its default.
    /// </summary>
    public void Load()
    {
        m_Values.Clear();
        m_Warned.Clear();
        HasUnsavedChanges = false;

        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(e.Message);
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

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                m_Values[property.Name] = Entry.From(property.Value);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            m_Values.Clear();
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

    private void KeepAside(string reason)
    {
        string kept = CorruptFilePath;
        try
        {
            File.Move(FilePath, kept, overwrite: true);
            Log.Warning($"Settings file '{FilePath}' can not be read ({reason}); kept it as '{kept}' and using the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{FilePath}' can not be read ({reason}) nor kept aside ({e.Message}); using the defaults.");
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

    /// <summary>One stored value. Numbers keep their text, so they are written back exactly as read or set.</summary>
    private readonly struct Entry(EntryKind kind, bool boolValue, string? text, JsonElement other)
    {
        public EntryKind Kind { get; } = kind;

        public bool Bool { get; } = boolValue;

        /// <summary>The string, or the number's JSON text.</summary>
        public string? Text { get; } = text;

        public JsonElement Other { get; } = other;

        public static Entry From(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.True => new Entry(EntryKind.Bool, true, null, default),
            JsonValueKind.False => new Entry(EntryKind.Bool, false, null, default),
            JsonValueKind.Number => new Entry(EntryKind.Number, false, value.GetRawText(), default),
            JsonValueKind.String => new Entry(EntryKind.String, false, value.GetString(), default),
            _ => new Entry(EntryKind.Other, false, null, value.Clone()),
        };

        public void WriteTo(Utf8JsonWriter writer)
        {
            switch (Kind)
            {
                case EntryKind.Bool:
                    writer.WriteBooleanValue(Bool);
                    break;
                case EntryKind.Number:
                    writer.WriteRawValue(Text!);
                    break;
                case EntryKind.String:
                    writer.WriteStringValue(Text);
                    break;
                default:
                    Other.WriteTo(writer);
                    break;
            }
        }

        public string ToJsonText() => Kind switch
        {
            EntryKind.Bool => Bool ? "true" : "false",
            EntryKind.Number => Text!,
            EntryKind.String => "\"" + JavaScriptEncoder.UnsafeRelaxedJsonEscaping.Encode(Text!) + "\"",
            _ => Other.GetRawText(),
        };
    }
}
