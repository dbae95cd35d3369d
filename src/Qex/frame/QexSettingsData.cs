using Motorix;

namespace Qex;

/// <summary>
/// The project settings asset every framework service reads. Loaded once from the built-in resource
/// "ProjectSettings"; never written at run time. Field names are the asset's keys.
/// </summary>
public class QexSettingsData : DataAsset
{
    private const uint AllBits = 4294967295;

    public string android_policy_url = "https://qex.example/privacy";
    public string ios_policy_url = "https://qex.example/privacy";
    public string android_terms_url = "https://qex.example/terms";
    public string ios_terms_url = "https://qex.example/terms";
    /// <summary>The game's page for rating on computers (https; empty: the rate button has nowhere to go).</summary>
    public string desktop_store_url = "https://qex.example/playroom";
    public string click_btn_sound = "Button - Click";
    public bool audio_controller_debug;
    public Languages.Language audio_standard_lang = Languages.Language.Russian;
    public AudioGroupSettings[] audio_groups = AudioGroupSettings.Defaults();
    public bool scene_loader_debug;
    /// <summary>Analytics events are also kept in a rotated JSON-lines file of the data folder (a grown-up's setting can override it).</summary>
    public bool analytics_local_file;
    /// <summary>The OpenTelemetry collector analytics are sent to (https); empty sends nothing (a grown-up's setting can override it).</summary>
    public string analytics_export_address = string.Empty;
    /// <summary>An https release feed ({"version": "x.y.z"}) read at start to tell of a newer version; empty reads nothing.</summary>
    public string release_feed_address = string.Empty;
    /// <summary>The store host whose public pages refresh the game's store record; empty asks nothing.</summary>
    public string store_info_address = string.Empty;
    public float transition_duration = 0.5f;
    public string first_scene_name = "MainMenu";
    /// <summary>The line on the panel shown when the game's own files cannot start it.</summary>
    public string damaged_files_message = "The game's files are damaged. Please reinstall the game.";
    public string video_player_scene_name = "VideoPlayer";
    public string splash_video_path = string.Empty;
    public TransitionMethod transition_method = TransitionMethod.Tween;
    public Languages.Language[] available_languages = [Languages.Language.English, Languages.Language.Russian];
    public Languages.Language[] localized_local_storage = [];
    public TextFormat locale_text_format = TextFormat.none;
    public PathInfo localized_text_path = new("LanguageText/Text", string.Empty);
    public bool asset_bundle_storage_enabled;
    public string global_bundle_storage_path = string.Empty;
    public uint custom_global_assets_version = AllBits;
    public int asset_bundle_request_timeout = 30;
    /// <summary>The remote configuration document (https, a JSON object); empty: no remote configuration.</summary>
    public string remote_config_url = string.Empty;
    public PathInfo[] asssetbundle_pathes = [];
    public bool interstitial_ad_startup_delay = true;
    public bool experimental_logic;
    public bool portrait_orientation_only;
    public bool static_awake_initialization = true;
    public KeyCode resized_capture_hotkey = KeyCode.F12;
    /// <summary>
    /// The code a tester types to open the hidden information page. A secret of the build: it lives
    /// here, not in the code, and is never written to the log.
    /// </summary>
    public string hidden_menu_access_code = "8374";
    public bool locking_capture_aspects;

    /// <summary>The longest fade between scenes, in seconds: anything longer leaves a child staring at a blank screen.</summary>
    public const float MaxTransitionSeconds = 10f;

    /// <summary>Authored numbers that no game can run with get a warning and the built-in value.</summary>
    protected override void OnLoaded()
    {
        if (!(transition_duration >= 0f && transition_duration <= MaxTransitionSeconds))
        {
            const float fallback = 0.5f;
            Engine.TryGetCurrent()?.Log.Warning(
                $"ProjectSettings: transition_duration {transition_duration.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a fade length from 0 to {MaxTransitionSeconds} s; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            transition_duration = fallback;
        }
    }

    /// <summary>1 when the custom version is unset (all bits), the application's version number when 0, else the custom value.</summary>
    public uint global_assets_version => custom_global_assets_version switch
    {
        AllBits => 1,
        0 => ConstSettings.GetVersionNumber(),
        var v => v,
    };

    /// <summary>Empty when the custom version is unset, else <see cref="global_assets_version"/> in decimal.</summary>
    public string global_assets_version_folder =>
        custom_global_assets_version == AllBits ? string.Empty : global_assets_version.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The concrete settings asset type; adds nothing to its base.</summary>
public sealed class ProjectSettingsContainer : QexSettingsData { }
