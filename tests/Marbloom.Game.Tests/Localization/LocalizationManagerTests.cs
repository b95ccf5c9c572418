/*
 * Checks how LocalizationManager picks, reads and rejects a translation table. A test writes JSON
 * files into a temporary content folder, then calls Load, which adds the component to a new
 * runtime and collects what it logs. The table is read as the component is added, so files must be
 * written before Load. A key that is not in the table comes back from Translate unchanged, which
 * is how the tests recognise a missing entry.
 */
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Game.Frame;
using Marbloom.Game.Localization;

namespace Marbloom.Game.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    private const string GERMAN = "Translations/Localizable_de.json";

    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-translations-").FullName;
    private readonly List<string> _errors = [];
    private readonly List<string> _messages = [];

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Write(string resource, string json)
    {
        var path = Path.Combine(_content, resource);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// The log handler is attached before the component is added, because loading reports its
    /// faults during that call. Kinds other than errors and plain messages are dropped.
    /// </summary>
    private LocalizationManager Load(string language = "de")
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, Language = language });
        runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Error)
                _errors.Add(text);
            else if (kind == LogKind.Message)
                _messages.Add(text);
        };
        return runtime.CreateObject("localizer").AddComponent<LocalizationManager>();
    }

    /// <summary>
    /// Nothing is escaped, so keys and values must not contain quotes or backslashes.
    /// </summary>
    private static string Items(params (string Key, string Value)[] items) =>
        "{ \"Items\": [" + string.Join(", ", items.Select(item => $"{{ \"Key\": \"{item.Key}\", \"Value\": \"{item.Value}\" }}")) + "] }";

    [Fact]
    public void The_resource_of_the_system_language_is_loaded_and_answers_by_exact_key()
    {
        // The extra fields Version and Note must not disturb reading, and two keys that differ
        // only in case are separate entries.
        Write(GERMAN, """{ "Version": 3, "Items": [ { "Key": "Close", "Value": "Schließen", "Note": "button" }, { "Key": "close", "Value": "zu" } ] }""");
        Write("Translations/Localizable_en.json", Items(("Close", "Close")));

        var manager = Load();

        Assert.Same(manager, Globals.Localizer);
        Assert.True(manager.IsReady);
        Assert.Equal("Schließen", manager.Translate("Close"));
        Assert.Equal("zu", manager.Translate("close"));
        // Neither the capitals nor the trailing space match a key, so both texts come back as they
        // were given.
        Assert.Equal("CLOSE", manager.Translate("CLOSE"));
        Assert.Equal("Close ", manager.Translate("Close "));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_repeated_key_stops_loading_there_and_keeps_the_items_before_it()
    {
        // The third item repeats the first key. The two before it stay with their first values,
        // while Close, which comes after, is never taken in and translates to itself.
        Write(GERMAN, Items(("ThisWeek", "Diese Woche"), ("LastWeek", "Letzte Woche"), ("ThisWeek", "Noch einmal"), ("Close", "Schließen")));

        var manager = Load();

        Assert.False(manager.IsReady);
        Assert.Equal("Diese Woche", manager.Translate("ThisWeek"));
        Assert.Equal("Letzte Woche", manager.Translate("LastWeek"));
        Assert.Equal("Close", manager.Translate("Close"));
        var error = Assert.Single(_errors);
        Assert.Contains(GERMAN, error, StringComparison.Ordinal);
        Assert.Contains("\"ThisWeek\"", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null row writes no file at all. In the last row a good item comes before the null one, yet
    /// the table must end up empty, unlike with a repeated key, where the earlier items stay.
    /// </summary>
    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("""{ "Items": [ { "Key": "Close", "Value": "Schließen" } ] """, "not a translation table")]
    [InlineData("""{ "items": [ { "Key": "Close", "Value": "Schließen" } ] }""", "Items")]
    [InlineData("""{ "Items": null }""", "Items")]
    [InlineData("""{ "Items": [ { "Key": "Close" } ] }""", "Value")]
    [InlineData("""{ "Items": [ { "Key": "Close", "Value": 5 } ] }""", "Value")]
    [InlineData("""[ { "Key": "Close", "Value": "Schließen" } ]""", "not a translation table")]
    [InlineData("null", "null")]
    [InlineData("", "not a translation table")]
    [InlineData("""{ "Items": [ { "Key": "Close", "Value": "Schließen" }, null ] }""", "\"Items\"[1] is null")]
    public void A_resource_that_cannot_be_read_leaves_the_table_empty_and_names_itself_and_the_fault(string? json, string fault)
    {
        if (json is not null)
            Write(GERMAN, json);

        var manager = Load();

        Assert.False(manager.IsReady);
        // Had the good item been kept, this would give the German word instead of the key.
        Assert.Equal("Close", manager.Translate("Close"));
        var error = Assert.Single(_errors);
        Assert.Contains(GERMAN, error, StringComparison.Ordinal);
        Assert.Contains(fault, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Regional codes such as en-GB and de-AT use the table of their base language and log nothing.
    /// For sv-SE and zh the English table is read, and the line names the language code as it was
    /// given.
    /// </summary>
    [Theory]
    [InlineData("sv-SE", "The game has no translations for the language sv-SE; it shows English (en) instead.")]
    [InlineData("zh", "The game has no translations for the language zh; it shows English (en) instead.")]
    [InlineData("en-GB", null)]
    [InlineData("de-AT", null)]
    public void A_language_without_a_resource_of_its_own_reads_the_english_one_and_says_so_once(string language, string? line)
    {
        Write("Translations/Localizable_en.json", Items(("Close", "Close it")));
        Write(GERMAN, Items(("Close", "Schließen")));

        var manager = Load(language);

        Assert.True(manager.IsReady);
        Assert.Equal(language.StartsWith("de", StringComparison.Ordinal) ? "Schließen" : "Close it", manager.Translate("Close"));
        // Comparing the whole list proves that the line appears once and that no other plain
        // message is logged.
        Assert.Equal(line is null ? [] : [line], _messages);
    }
}
