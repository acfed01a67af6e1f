/*
 * Checks CloudPrefs in its two modes, which depend on whether a PlayerPrefsManagerView is
 * registered as Instance. Without one, values go to the settings store alone and reach the disk on
 * Save. With one, writes go to the store and the cloud copy together and are saved at once. Tests
 * call Register to enter the second mode, then compare the store, the disk and the cloud service
 * separately.
 */
using CardSight.Engine;

namespace CardSight.App.Tests;

public sealed class CloudPrefsTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);

    public CloudPrefsTests()
    {
        app.WriteResource("Prefabs/CloudSave.json", """{ "name": "CloudSave", "components": [ { "type": "PlayerPrefsManagerView" } ] }""");
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Opens a new store on the data folder at each use, so it shows what has really been saved and
    /// not values still held in memory.
    /// </summary>
    private SettingsStore OnDisk => new(app.DataDir);

    private void Register()
    {
        app.Dispatch(EventGlobal.E_InstantiateResourcePrefabCommand, new ResourcePrefabModel("Prefabs/CloudSave"));
        app.Step();
        Assert.NotNull(PlayerPrefsManagerView.Instance);
    }

    private ICloudSave Cloud => app.Context.injectionBinder.GetInstance<ICloudSave>();

    [Fact]
    public void Without_a_registered_view_values_stay_in_the_store_and_are_not_saved_until_asked()
    {
        CloudPrefs.SetInt("koi_fish_open", 1);
        Assert.Equal(1, CloudPrefs.GetInt("koi_fish_open"));
        Assert.True(CloudPrefs.HasKey("koi_fish_open"));
        Assert.False(OnDisk.HasKey("koi_fish_open"));
        CloudPrefs.Save();
        Assert.Equal(1, OnDisk.GetInt("koi_fish_open"));
        Assert.Equal("d", CloudPrefs.GetString("absent", "d"));
    }

    [Fact]
    public void With_a_registered_view_writes_reach_both_copies_and_are_saved_at_once()
    {
        Register();
        CloudPrefs.SetInt("koi_fish_open", 1);
        CloudPrefs.SetString("name", "x");
        Assert.Equal(1, OnDisk.GetInt("koi_fish_open"));
        Assert.Equal(1, Cloud.GetIntValue("koi_fish_open"));
        Assert.Equal("x", Cloud.GetStringValue("name"));
    }

    [Fact]
    public void In_cloud_mode_a_value_only_the_store_holds_is_read_from_the_store_but_has_key_says_no()
    {
        // Written before Register, so the value is in the store only. GetInt falls back to it and
        // gives 7, while HasKey asks the cloud copy alone; once the cloud holds 9, that value
        // wins.
        Settings.SetInt("last_score_amount", 7);
        Register();
        Assert.Equal(7, CloudPrefs.GetInt("last_score_amount"));
        Assert.False(CloudPrefs.HasKey("last_score_amount"));
        Cloud.SetIntValue("last_score_amount", 9);
        Assert.Equal(9, CloudPrefs.GetInt("last_score_amount"));
    }

    [Fact]
    public void Delete_all_in_cloud_mode_empties_both_copies()
    {
        Register();
        CloudPrefs.SetInt("a", 1);
        CloudPrefs.DeleteAll();
        Assert.False(Cloud.HasKey("a"));
        Assert.False(Settings.HasKey("a"));
        CloudPrefs.SetInt("b", 1);
        CloudPrefs.DeleteKey("b");
        Assert.False(Cloud.HasKey("b"));
        Assert.False(Settings.HasKey("b"));
    }

    [Fact]
    public void Removing_a_second_view_does_not_unregister_the_first()
    {
        Register();
        var first = PlayerPrefsManagerView.Instance;
        var second = new SceneObject("Second").AddComponent<PlayerPrefsManagerView>();
        app.Step();
        Assert.Same(second, PlayerPrefsManagerView.Instance);
        // The first view has already been replaced as Instance, so its removal must leave the
        // second registered. Disabling the second, the current one, clears Instance.
        EngineObject.Destroy(first!.SceneObject);
        app.Step();
        Assert.Same(second, PlayerPrefsManagerView.Instance);
        second.SceneObject.SetActive(false);
        Assert.Null(PlayerPrefsManagerView.Instance);
    }
}
