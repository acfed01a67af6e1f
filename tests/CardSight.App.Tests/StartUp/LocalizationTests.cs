/*
 * Tests LocalizationManager's text and image lookup and the button that opens a localised address.
 * The constructor writes the tables, then switches to UK, then clears the log; the tables must
 * come first because the switch needs them. Lookups follow LocalizationRuntime.Current, so a later
 * switch changes what the same manager returns.
 */
using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App.Tests;

public sealed class LocalizationTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    private readonly LocalizationManager texts = new();

    public LocalizationTests()
    {
        app.WriteLanguages(["UK", "RU"],
            ("UK", [("Two_Words", "two<br>words"), ("Empty", ""), ("Site", "cardsight.example/help"), ("Secure", "see https://cardsight.example/uk")]),
            ("RU", [("Two_Words", "два<br>слова"), ("Empty", "")]));
        // Asserted here so that a failed switch shows as the cause, not as a wrong text in some
        // test.
        Assert.True(LocalizationRuntime.Current.SwitchLanguage("UK"));
        app.Capture.Clear();
    }

    public void Dispose() => app.Dispose();

    [Theory]
    [InlineData("Two_Words", false, "two\nwords")]
    [InlineData("Two_Words", true, "TWO\nWORDS")]
    [InlineData(" Two_\tWords\n", true, "TWO\nWORDS")]
    [InlineData("No_Such_Key", false, "#!#No_Such_Key#!#")]
    [InlineData("No Such\tKey", false, "#!#NoSuchKey#!#")]
    public void GetText_gives_the_current_language_with_line_breaks_and_marks_a_missing_key(string key, bool upper, string expected)
    {
        // White space is taken out of the key before the lookup, so " Two_\tWords\n" finds
        // Two_Words, and the mark for a missing key shows the stripped form.
        Assert.Equal(expected, texts.GetText(key, upper));
        Assert.Empty(app.Capture.Messages);
    }

    [Fact]
    public void GetText_follows_a_language_switch_and_GetImage_picks_the_current_language()
    {
        var uk = new LanguageImage { image = Sprite(), languageCode = "UK" };
        var ru = new LanguageImage { image = Sprite(), languageCode = "RU" };
        // The RU entry comes first, so a lookup that just took the first image would fail.
        Assert.Same(uk.image, texts.GetImage([ru, uk]));

        LocalizationRuntime.Current.SwitchLanguage("RU");

        Assert.Equal("ДВА\nСЛОВА", texts.GetText("Two_Words", true));
        Assert.Same(ru.image, texts.GetImage([ru, uk]));
    }

    [Theory]
    [InlineData("Site", "https://cardsight.example/help")]
    [InlineData("Secure", "see https://cardsight.example/uk")]
    public void The_url_button_opens_the_localised_address_with_https_put_in_front_only_when_missing(string key, string opened)
    {
        var so = SceneObject.CreateInactive("Help");
        var button = so.AddComponent<Button>();
        so.AddComponent<LocalizedUrlButton>().localizedURLKey = key;
        so.SetActive(true);

        button.Click();

        Assert.Equal([opened], app.Platform.OpenedUrls);
    }

    /// <summary>
    /// The full name is needed because this method hides the Sprite type inside the class. Each
    /// call makes a new sprite, so Assert.Same can tell them apart.
    /// </summary>
    private static Sprite Sprite() => CardSight.Engine.Sprite.FromTexture(new Texture2D(2, 2));
}
