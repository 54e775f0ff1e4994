/*
 * Covers the text service: matching a language, translating a term, filling placeholders, telling
 * listeners and loading tables from a folder. Most tests use the small in-memory service from
 * Make, whose tables differ on purpose in the terms they hold. The folder tests write their own
 * files or read the shipped ones, and the facade test swaps the static service, so it has to put
 * the earlier one back.
 */
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Localisation;

public sealed class LocalizationTests
{
    /// <summary>
    /// English is the second table, so being current at the start can't come from its place in the
    /// list. Spanish lacks Core/Hello, which shows what a term missing from one language gives.
    /// </summary>
    private static LocalizationService Make() => new(new Dictionary<string, IReadOnlyDictionary<string, string>>
    {
        ["es"] = new Dictionary<string, string> { ["Core/Play"] = "Jugar", ["Core/Level"] = "Nivel {[LVL_NUMBER]}" },
        ["en"] = new Dictionary<string, string>
        {
            ["Core/Play"] = "Play",
            ["Core/Level"] = "Level {[LVL_NUMBER]}",
            ["Core/Hello"] = "Hi {[PLAYER_NAME]}, {[FRIEND_NAME]} says {[UNKNOWN]}",
            ["Core/Empty"] = "",
        },
        ["pt-BR"] = new Dictionary<string, string> { ["Core/Play"] = "Jogar" },
    });

    /// <summary>
    /// Results are the lower-case codes, so the "pt-BR" table answers as "pt-br". A region with no
    /// table of its own falls back on the language part: "pt-PT" finds "pt-br".
    /// </summary>
    [Theory]
    [InlineData("en", "en")]
    [InlineData("EN", "en")]
    [InlineData("en-GB", "en")]
    [InlineData("en_US", "en")]
    [InlineData("English", "en")]
    [InlineData("english", "en")]
    [InlineData("English (United Kingdom)", "en")]
    [InlineData("Spanish", "es")]
    [InlineData("pt", "pt-br")]
    [InlineData("pt-PT", "pt-br")]
    [InlineData("Portuguese (Brazil)", "pt-br")]
    [InlineData("fr", null)]
    [InlineData("French", null)]
    [InlineData("", null)]
    public void Languages_match_by_code_or_name_without_the_region(string asked, string? expected)
    {
        var l = Make();
        Assert.Equal(expected, l.Resolve(asked));
        Assert.Equal(expected != null, l.HasLanguage(asked));
    }

    [Fact]
    public void English_is_current_until_chosen_and_an_unknown_choice_keeps_the_current_one()
    {
        var l = Make();
        Assert.Equal("en", l.CurrentLanguage);
        Assert.Equal(["es", "en", "pt-br"], l.Languages);

        l.CurrentLanguage = "Spanish";
        Assert.Equal("es", l.CurrentLanguage);
        Assert.Equal("Jugar", l.Translate("Core/Play"));

        // Capturing starts before the assignment because the setter doesn't throw for an unknown
        // language; the log line is the sign of it.
        using var log = new LogCapture();
        l.CurrentLanguage = "Klingon";
        Assert.Equal("es", l.CurrentLanguage);
        Assert.Contains(log.Lines, x => x.Message.Contains("Klingon"));
    }

    [Fact]
    public void Missing_or_empty_translations_are_null()
    {
        var l = Make();
        Assert.Null(l.Translate("Core/Nope"));
        Assert.Null(l.Translate("Core/Empty"));
        l.CurrentLanguage = "es";
        // English has this term, but a lookup doesn't fall back to it from Spanish.
        Assert.Null(l.Translate("Core/Hello"));
    }

    [Fact]
    public void Parameters_come_from_the_call_then_from_the_sources_in_order()
    {
        var l = Make();
        Func<string, string?> first = n => n == "PLAYER_NAME" ? "Ana" : null;
        // Also answers PLAYER_NAME, to make the order visible: "Ana" wins while the first source
        // is registered, "ignored" once it is removed.
        Func<string, string?> second = n => n switch { "PLAYER_NAME" => "ignored", "FRIEND_NAME" => "Bo {[PLAYER_NAME]}", _ => null };
        l.AddParameterSource(first);
        l.AddParameterSource(second);

        // A value is never expanded again, so a name holding a placeholder stays as typed.
        Assert.Equal("Hi Ana, Bo {[PLAYER_NAME]} says {[UNKNOWN]}", l.Translate("Core/Hello"));
        // The call's own values go first: Cy beats Ana and UNKNOWN becomes x, while FRIEND_NAME
        // still comes from the second source.
        Assert.Equal("Hi Cy, Bo {[PLAYER_NAME]} says x",
            l.Translate("Core/Hello", new Dictionary<string, string> { ["PLAYER_NAME"] = "Cy", ["UNKNOWN"] = "x" }));

        l.RemoveParameterSource(first);
        Assert.Equal("Hi ignored, Bo {[PLAYER_NAME]} says {[UNKNOWN]}", l.Translate("Core/Hello"));
        // A placeholder that nobody answers stays in the text as written.
        Assert.Equal("Level {[LVL_NUMBER]}", l.Translate("Core/Level"));

        // The call's dictionary supplies the number, so a registered source that throws doesn't
        // spoil the text.
        l.AddParameterSource(_ => throw new InvalidOperationException("broken source"));
        Assert.Equal("Level 7", l.Translate("Core/Level", new Dictionary<string, string> { ["LVL_NUMBER"] = "7" }));
        Assert.Equal("Unclosed {[LVL", l.ApplyParameters("Unclosed {[LVL"));
    }

    [Fact]
    public void LocalizeAll_reaches_every_text_even_past_a_failing_one()
    {
        var l = Make();
        int calls = 0;
        l.LanguageChanged += () => calls++;
        // Placed between the two counters: a plain delegate call would stop at this throw and
        // leave calls at 1.
        l.LanguageChanged += () => throw new InvalidOperationException("bad text");
        l.LanguageChanged += () => calls++;
        l.LocalizeAll();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Folder_loading_skips_broken_files_and_all_glyphs_are_listed()
    {
        string dir = Path.Combine(Path.GetTempPath(), "merrowby-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Core/Count is a number, not a text, so that entry is dropped while the rest of the
            // file is kept; its 3 must not reach the glyphs either.
            File.WriteAllText(Path.Combine(dir, "en.json"), "{\"Core/Play\":\"Play\",\"Core/Count\":3}");
            File.WriteAllText(Path.Combine(dir, "es.json"), "{\"Core/Play\":\"Año\"}");
            // Cut off in the middle, so the whole file is skipped and "de" isn't listed.
            File.WriteAllText(Path.Combine(dir, "de.json"), "{\"Core/Play\":");
            var l = LocalizationService.LoadFromFolder(dir);
            Assert.Equal(["en", "es"], l.Languages);
            Assert.Null(l.Translate("Core/Count"));
            var glyphs = l.AllGlyphs();
            Assert.Contains('ñ', glyphs);
            Assert.Contains('P', glyphs);
            Assert.DoesNotContain('3', glyphs);
        }
        finally { Directory.Delete(dir, true); }

        // The folder is gone by now; loading a missing folder gives a service without languages,
        // not an exception.
        Assert.Empty(LocalizationService.LoadFromFolder(dir).Languages);
    }

    [Fact]
    public void The_facade_keeps_its_listeners_across_services()
    {
        int calls = 0;
        Action onChange = () => calls++;
        var before = Localization.Service;
        // Attached once, before either service is put in place. Each LocalizeAll must reach it
        // exactly once, so two calls mean it was neither lost nor doubled by the swap.
        Localization.LanguageChanged += onChange;
        try
        {
            Localization.Use(Make());
            Localization.LocalizeAll();
            Localization.Use(Make());
            Localization.LocalizeAll();
            Assert.Equal(2, calls);
        }
        finally
        {
            Localization.LanguageChanged -= onChange;
            Localization.Use(before);
        }
    }

    [Fact]
    public void Shipped_texts_load_and_every_language_has_every_term()
    {
        // Climbs from the test's output folder until a parent holds content/texts.
        // GetDirectoryName returns null above the root, which ends the loop and fails the
        // assertion below.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "texts"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string texts = Path.Combine(dir, "content", "texts");

        var l = LocalizationService.LoadFromFolder(texts);
        Assert.Contains("en", l.Languages);
        Assert.Contains("es", l.Languages);
        var terms = new Dictionary<string, HashSet<string>>();
        foreach (string f in Directory.GetFiles(texts, "*.json"))
            terms[Path.GetFileNameWithoutExtension(f)] = LocalizationService.ParseTable(File.ReadAllText(f), f)!.Keys.ToHashSet();
        // A file the loader had skipped would be counted in terms but not in Languages.
        Assert.Equal(terms.Count, l.Languages.Count);
        foreach (var (code, set) in terms)
            Assert.True(set.SetEquals(terms["en"]), $"{code} differs from en: {string.Join(", ", set.SymmetricExcept(terms["en"]))}");
        foreach (string code in l.Languages)
        {
            l.CurrentLanguage = code;
            Assert.NotNull(l.Translate("Core/Play"));
        }
    }
}

file static class SetExtensions
{
    public static IEnumerable<string> SymmetricExcept(this HashSet<string> a, HashSet<string> b)
    {
        // Works on a copy because SymmetricExceptWith changes its set in place. The caller builds
        // its message even when the sets are equal, so without the copy the pass for "en" would
        // compare the set with itself and empty it for the languages after it.
        var s = new HashSet<string>(a);
        s.SymmetricExceptWith(b);
        return s;
    }
}
