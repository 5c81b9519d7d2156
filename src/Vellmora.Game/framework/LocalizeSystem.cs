using System.Text.Json;
using System.Text.Json.Nodes;
using Common;
using GameArchives;
using GameUtils;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;
using VellmoraGame;

namespace GameLocalize;

/// <summary>
/// Turns text ids into texts of the current language and fills in the fixed texts of views from the
/// static table. The language is decided once, when the service is first used. Main thread only.
/// </summary>
public sealed class LocalizeSystem
{
    /// <summary>Resource folder of the language files.</summary>
    public const string mDefaultFinder = "Vellmora/Localize/";

    /// <summary>Name of the static table under "Vellmora/Config/".</summary>
    public const string mStaticConfigName = "StaticConfig";

    /// <summary>Archive key of the stored language choice.</summary>
    public const string ArchiveKey = "language";

    private static LocalizeSystem? instance;

    /// <summary>
    /// A language code that replaces the system language (the desktop's <c>--lang</c>); set before the
    /// service is first used. Null or empty follows the system.
    /// </summary>
    public static string? LangOverride;

    /// <summary>
    /// Told the code of each language file loaded (at start and at every switch), on the main thread: the
    /// desktop draws Traditional Chinese with glyphs of its own.
    /// </summary>
    public static event Action<string>? LanguageLoaded;

    /// <summary>The languages a player can choose, in the order of the language window's buttons.</summary>
    public static IReadOnlyList<string> Languages => LanguageCodes;

    private static readonly string[] LanguageCodes = ["en", "zh-cn", "zh-ft"];

    /// <summary>The current language code.</summary>
    public string mCurLang = "en";

    /// <summary>Whether the language follows the system language.</summary>
    public bool mUseDefault = true;

    /// <summary>The parsed language file, or null.</summary>
    public JsonObject? mLangData;

    /// <summary>The parsed static table, or null.</summary>
    public JsonObject? mStaticConfig;

    private LocalizeSystem()
    {
        Init();
    }

    /// <summary>The service, created (and its language decided) on first use.</summary>
    public static LocalizeSystem Instance => instance ??= new LocalizeSystem();

    /// <summary>Loads the static table and the stored choice, then decides and loads the language.</summary>
    public void Init()
    {
        LoadStaticConfig();
        LoadArchives();
        DecideNativeLang();
    }

    /// <summary>The text of <paramref name="id"/> in the current language; the id itself when there is none.</summary>
    public string Get(string id)
    {
        if (mLangData != null && mLangData.TryGetPropertyValue(id, out var node) && node is JsonValue v && v.TryGetValue<string>(out var text))
        {
            return text;
        }

        return id;
    }

    /// <summary>The text of <paramref name="id"/> with its %d and %s markers replaced in order by <paramref name="param"/>.</summary>
    public string Get(string id, params object?[]? param) => StringUtils.Format(Get(id), param);

    /// <summary>Puts the fixed texts of the view <paramref name="uiName"/> into the tree under <paramref name="ui"/>.</summary>
    public void ChangeStaticLang(string uiName, GComponent? ui)
    {
        if (ui == null || mStaticConfig == null || !mStaticConfig.TryGetPropertyValue(uiName, out var node) || node is not JsonArray entries)
        {
            return;
        }

        foreach (var entry in entries)
        {
            if (entry is not JsonObject e || !TryString(e, "path", out var path) || !TryString(e, "lang", out var lang))
            {
                continue;
            }

            switch (ui.GetChildByPath(path))
            {
                case GButton b:
                    b.Title = Get(lang);
                    break;
                case GTextField t:
                    t.Text = Get(lang);
                    break;
                case GComponent c when c.GetChild("title") is GTextField title:
                    title.Text = Get(lang);
                    break;
            }
        }
    }

    /// <summary>Sets the language and whether it follows the system, stores the choice and emits <c>LangChange</c>. The file is not reloaded.</summary>
    public void ChangeLang(string lang, bool useDefault)
    {
        mCurLang = lang;
        mUseDefault = useDefault;
        Save();
        EventSystem.Instance.Emit(EventType.LangChange);
    }

    /// <summary>
    /// The player's choice of <paramref name="lang"/>: its file is loaded at once, the choice is stored (no
    /// longer following the system) and <c>LangChange</c> tells the open screens to write their texts again.
    /// A language without a file falls back to English, which is then what is stored.
    /// </summary>
    public void SwitchLang(string lang)
    {
        mCurLang = lang;
        mUseDefault = false;
        LoadLang();
        Save();
        EventSystem.Instance.Emit(EventType.LangChange);
    }

    /// <summary>The position of the current language in <see cref="Languages"/>, or -1 for another one.</summary>
    public int LanguageIndex() => Array.IndexOf(LanguageCodes, mCurLang);

    /// <summary>Stores the language choice under "language".</summary>
    public void Save()
    {
        Archives.ins.Save(ArchiveKey, new LanguageArchives { lang = mCurLang, useDefault = mUseDefault });
    }

    private void LoadStaticConfig()
    {
        var text = ResourceStore.Shared.LoadText("Vellmora/Config/" + mStaticConfigName);
        if (text == null)
        {
            LogUtils.Error("加载多语言静态文本失败");
            return;
        }

        try
        {
            mStaticConfig = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
            if (mStaticConfig != null)
            {
                LogUtils.Trace("加载多语言静态配置成功");
            }
            else
            {
                LogUtils.Error("解析多语言静态文本失败");
            }
        }
        catch (JsonException)
        {
            LogUtils.Warn("加载多语言静态配置失败");
        }
    }

    private void LoadArchives()
    {
        var record = new LanguageArchives { lang = "en", useDefault = true };
        Archives.ins.Load(ArchiveKey, ref record);
        mCurLang = string.IsNullOrEmpty(record.lang) ? "en" : record.lang;
        mUseDefault = record.useDefault;
    }

    private void DecideNativeLang()
    {
        if (!string.IsNullOrWhiteSpace(LangOverride))
        {
            // A language asked for on the command line is for this run only: nothing is stored.
            mCurLang = LangOverride.Trim().ToLowerInvariant();
            LogUtils.Trace("使用指定语言:{0}", mCurLang);
        }
        else if (mUseDefault)
        {
            try
            {
                var system = Native.Lang();
                LogUtils.Trace("获取系统语言:{0}", system);
                var parts = system.Split('-');
                ChangeLang(parts[0] == "zh" ? system : parts[0], true);
            }
            catch (Exception e)
            {
                LogUtils.Error("获取系统语言失败");
                LogUtils.Warn("{0}", e.Message);
            }
        }

        LoadLang();
    }

    private void LoadLang()
    {
        while (true)
        {
            var text = ResourceStore.Shared.LoadText(mDefaultFinder + mCurLang);
            if (text == null)
            {
                LogUtils.Error("加载多语言文本失败{0}", mCurLang);
            }
            else
            {
                try
                {
                    mLangData = JsonNode.Parse(text) as JsonObject;
                }
                catch (JsonException)
                {
                    mLangData = null;
                }

                if (mLangData != null)
                {
                    LanguageLoaded?.Invoke(mCurLang);
                    return;
                }

                LogUtils.Error("解析多语言文本失败{0}", mCurLang);
            }

            if (mCurLang == "en")
            {
                LanguageLoaded?.Invoke(mCurLang);
                return;
            }

            mCurLang = "en";
        }
    }

    private static bool TryString(JsonObject o, string member, out string value)
    {
        value = string.Empty;
        if (o.TryGetPropertyValue(member, out var n) && n is JsonValue v)
        {
            if (v.TryGetValue<string>(out var s))
            {
                value = s;
                return true;
            }

            if (v.TryGetValue<int>(out var i))
            {
                value = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
        }

        return false;
    }

    internal static void ResetForTests() => instance = null;
}
