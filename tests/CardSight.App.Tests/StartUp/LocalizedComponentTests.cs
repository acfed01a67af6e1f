/*
 * Tests the components that put localised text, options, pictures and sounds into their neighbours
 * on the same scene object. The constructor writes the tables and switches to UK before any
 * component exists; Child then builds an object under a shared screen, configures it and enables
 * it. A component reads the current language when it is enabled, and text and image are also
 * checked after a switch. Errors are compared as whole lists, so an extra message fails a test as
 * well.
 */
using CardSight.Engine;
using CardSight.Localization;

namespace CardSight.App.Tests;

public sealed class LocalizedComponentTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    /// <summary>
    /// Its name is part of the error texts, as in "Caption in UISettings". Initialisers run in
    /// order, so the harness is already up when this object is made.
    /// </summary>
    private readonly SceneObject screen = new("UISettings");

    public LocalizedComponentTests()
    {
        app.WriteLanguages(["UK", "RU"],
            ("UK", [("Title", "sound<br>settings"), ("Empty", ""), ("On", "On"), ("Off", "Off")]),
            ("RU", [("Title", "настройки<br>звука"), ("Empty", ""), ("On", "Вкл"), ("Off", "Выкл")]));
        LocalizationRuntime.Current.SwitchLanguage("UK");
        app.Capture.Clear();
    }

    public void Dispose() => app.Dispose();

    /// <summary>A child of the screen, inactive while its components are configured, then enabled.</summary>
    private T Child<T>(string name, Action<SceneObject> add, Action<T> configure) where T : LocalizedBehaviour, new()
    {
        var so = SceneObject.CreateInactive(name);
        so.Transform.Parent = screen.Transform;
        // The component that is to be filled, such as a Text or Dropdown, goes in first so that it
        // is there when the localised one is enabled.
        add(so);
        var component = so.AddComponent<T>();
        configure(component);
        so.SetActive(true);
        return component;
    }

    [Fact]
    public void A_text_shows_its_key_with_line_breaks_upper_cased_when_flagged_and_follows_a_switch()
    {
        var plain = Child<LocalizedText>("Plain", so => so.AddComponent<Text>(), c => c.localizeKey = "Title");
        var upper = Child<LocalizedText>("Upper", so => so.AddComponent<Text>(), c => { c.localizeKey = "Title"; c.isUppercase = true; });
        Assert.Equal("sound\nsettings", plain.GetComponent<Text>()!.Value);
        Assert.Equal("SOUND\nSETTINGS", upper.GetComponent<Text>()!.Value);

        // Both objects stay enabled, so the new texts can only come from the components reacting
        // to the switch.
        LocalizationRuntime.Current.SwitchLanguage("RU");

        Assert.Equal("настройки\nзвука", plain.GetComponent<Text>()!.Value);
        Assert.Equal("НАСТРОЙКИ\nЗВУКА", upper.GetComponent<Text>()!.Value);
        Assert.Empty(app.Capture.Messages);
    }

    [Fact]
    public void A_template_configures_a_localised_text_and_a_dropdown_by_field_name()
    {
        // The JSON property names are the field names of the components, so renaming localizeKey,
        // isUppercase or localizeKeys breaks templates that use them.
        app.WriteResource("Prefabs/UI/UILocalised.json", """
        { "name": "UILocalised", "children": [
            { "name": "Title", "components": [ { "type": "Text" }, { "type": "LocalizedText", "localizeKey": "Title", "isUppercase": true } ] },
            { "name": "Choice", "components": [ { "type": "Dropdown", "Options": ["a", "b"] }, { "type": "LocalizedDropdown", "localizeKeys": ["On", "Off"] } ] } ] }
        """);

        // This local hides the field of the same name; the lookups below search the new instance.
        var screen = Resources.Load<Template>("Prefabs/UI/UILocalised")!.Instantiate();

        Assert.Equal("SOUND\nSETTINGS", screen.Transform.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(["On", "Off"], screen.Transform.Find("Choice")!.GetComponent<Dropdown>()!.Options);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_text_without_key_keeps_its_text_and_an_empty_text_is_shown_both_with_their_error()
    {
        var noKey = Child<LocalizedText>("Caption", so => so.AddComponent<Text>().Value = "as designed", _ => { });
        // The key "Empty" exists and its text is empty, which is a different case from having no
        // key: the designed text is replaced, and the error says so.
        var empty = Child<LocalizedText>("Note", so => so.AddComponent<Text>().Value = "as designed", c => c.localizeKey = "Empty");

        Assert.Equal("as designed", noKey.GetComponent<Text>()!.Value);
        Assert.Equal(string.Empty, empty.GetComponent<Text>()!.Value);
        Assert.Equal(["Caption in UISettings NO LOCALIZATION KEY", "Note in UISettings NO TEXT"], app.Errors);
    }

    [Fact]
    public void A_disabled_text_does_not_follow_a_switch_until_it_is_enabled_again()
    {
        var title = Child<LocalizedText>("Title", so => so.AddComponent<Text>(), c => c.localizeKey = "Title");
        title.SceneObject.SetActive(false);
        LocalizationRuntime.Current.SwitchLanguage("RU");
        // The old UK text is still there, as a disabled component does not react to the switch.
        Assert.Equal("sound\nsettings", title.GetComponent<Text>()!.Value);

        title.SceneObject.SetActive(true);

        Assert.Equal("настройки\nзвука", title.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_dropdown_localises_as_many_options_as_it_has_keys_and_stops_at_an_empty_key()
    {
        // Three keys for two options: the third key is left over and is not reported.
        var full = Child<LocalizedDropdown>("Sound", so => so.AddComponent<Dropdown>().Options = ["a", "b"], c => c.localizeKeys = ["On", "Off", "Title"]);
        var broken = Child<LocalizedDropdown>("Music", so => so.AddComponent<Dropdown>().Options = ["a", "b", "c"], c => c.localizeKeys = ["On", "", "Off"]);

        Assert.Equal(["On", "Off"], full.GetComponent<Dropdown>()!.Options);
        // "On" was set before the empty key ended the work, so the first option is changed while
        // "b" and "c" stay, although the third key is valid.
        Assert.Equal(["On", "b", "c"], broken.GetComponent<Dropdown>()!.Options);
        Assert.Equal(["Music in UISettings NO LOCALIZATION KEY"], app.Errors);
    }

    [Fact]
    public void An_image_shows_the_picture_of_the_current_language()
    {
        var uk = Sprite.FromTexture(new Texture2D(2, 2), "uk");
        var ru = Sprite.FromTexture(new Texture2D(2, 2), "ru");
        // RU is listed first, so showing the UK picture proves a match by language code.
        var image = Child<LocalizedImage>("Logo", so => so.AddComponent<Image>(), c => c.images = [new() { image = ru, languageCode = "RU" }, new() { image = uk, languageCode = "UK" }]);
        Assert.Same(uk, image.GetComponent<Image>()!.Sprite);

        LocalizationRuntime.Current.SwitchLanguage("RU");

        Assert.Same(ru, image.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void An_audio_plays_the_clip_of_the_current_language_else_the_first_and_reports_what_it_lacks()
    {
        var uk = new AudioClip("uk", new float[800], 1, 8000);
        var ru = new AudioClip("ru", new float[800], 1, 8000);
        var voice = Child<LocalizedAudio>("Voice", so => so.AddComponent<AudioSource>(), c => c.clips = [new() { clip = ru, languageCode = "RU" }, new() { clip = uk, languageCode = "UK" }]);
        // No entry is for UK here, so the first clip of the list is taken.
        var fallback = Child<LocalizedAudio>("Other", so => so.AddComponent<AudioSource>(), c => c.clips = [new() { clip = ru, languageCode = "RU" }, new() { clip = uk, languageCode = "DE" }]);
        Assert.Same(uk, voice.GetComponent<AudioSource>()!.Clip);
        Assert.True(voice.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(ru, fallback.GetComponent<AudioSource>()!.Clip);

        // The first object has a source but no clips, the second a clip but no source; each gives
        // its own error.
        Child<LocalizedAudio>("Silent", so => so.AddComponent<AudioSource>(), _ => { });
        Child<LocalizedAudio>("Mute", _ => { }, c => c.clips = [new() { clip = uk, languageCode = "UK" }]);

        // The fallback to the first clip above is not an error and left no line.
        Assert.Equal(["No localized sound", "No audio source"], app.Errors);
    }
}
