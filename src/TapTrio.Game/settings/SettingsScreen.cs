using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Settings;

/// <summary>
/// The settings screen: the settings panel (quality, the two volumes, the language entry) and the language
/// panel (a button per language, named in its own script, the current one ringed).
/// </summary>
public static class SettingsScreen
{
    public const float CardWidth = ReferenceScreen.ContentWidth;
    // The rows and the slider keep this far from the card's sides.
    private const float SideInset = 80, RowLabelWidth = 600, RowValueWidth = 220;
    public const float SliderWidth = CardWidth - 2 * SideInset, SliderHeight = 160, KnobSize = 84, TrackHeight = 28;
    private const float HeaderHeight = 110, RowHeight = 70, Inner = 36;
    
    public static void Build(Scene s)
    {
        Ui.Background(s);
        var nav = SceneManagerScript.AddTo(s);
        var texts = s.Root.Add(new SettingsScript());
        var language = s.Root.Add(new LanguageScript());
        var quality = s.Root.Add(new QualitySettingsScript());
        var sound = s.Root.Add(new SoundSettings());
        var music = s.Root.Add(new MusicVolumeScript());

        var settingsCanvas = s.Create("SettingsCanvas", layout: RectLayout.Fill());
        settingsCanvas.FadeOnShow = true;
        var languageCanvas = s.Create("LanguageCanvas", layout: RectLayout.Fill());
        languageCanvas.FadeOnShow = true;
        language.SettingsCanvas = settingsCanvas;
        language.LanguageCanvas = languageCanvas;

        BuildSettingsPanel(s, settingsCanvas, nav, texts, language, quality, sound, music);
        BuildLanguagePanel(s, languageCanvas, texts, language);
        languageCanvas.SetActive(false);
    }

    private static void BuildSettingsPanel(Scene s, GameObject canvas, SceneManagerScript nav, SettingsScript texts,
        LanguageScript language, QualitySettingsScript quality, SoundSettings sound, MusicVolumeScript music)
    {
        var bar = s.Create("TitleBar", canvas, RectLayout.TopStrip(ReferenceScreen.TopStrip));
        Ui.IconButton(s, bar, "HomeButton", "icon-home", RectLayout.At(0, 0.5f, ReferenceScreen.Margin + 70, 0, 140, 140), nav.Menu).Back = true;
        texts.GameSettingsText = Title(s, bar, "GameSettingsText", "Game Settings");

        float top = ReferenceScreen.TopStrip + Ui.Gap;

        // Quality: the section label, the level name above a slider of six steps.
        const float qualityH = 2 * Ui.PanelPadding + HeaderHeight + Inner + RowHeight + SliderHeight;
        var qualityCard = Card(s, canvas, "QualityCard", top, qualityH);
        texts.QualitySettingsText = Header(s, qualityCard, "QualitySettingsText", "Quality Setting");
        float y = Ui.PanelPadding + HeaderHeight + Inner;
        quality.QualityValueText = Ui.Text(s, qualityCard, "QualityValueText", "",
            RectLayout.At(0.5f, 1, 0, -(y + RowHeight / 2), SliderWidth, RowHeight + 20), Ui.BodySize, Palette.Experience, bold: true);
        quality.QualitySlider = Slider(s, qualityCard, "QualitySlider", y + RowHeight, 0, 5, ticks: 6);
        quality.QualitySlider.ValueChanged.Add(quality.SetQualitySettings);
        top += qualityH + Ui.Gap;

        // Sound: a label and percentage above each of the two sliders.
        const float soundH = 2 * Ui.PanelPadding + HeaderHeight + 2 * (Inner + RowHeight + SliderHeight);
        var soundCard = Card(s, canvas, "SoundCard", top, soundH);
        texts.SoundSettingsText = Header(s, soundCard, "SoundSettingsText", "Sound Settings");
        y = Ui.PanelPadding + HeaderHeight + Inner;
        (texts.GameSoundSettingText, sound.GameSoundValueText) = Row(s, soundCard, "GameSound", "Game Sound", y);
        sound.GameSoundSlider = Slider(s, soundCard, "GameSoundSlider", y + RowHeight, 0, 100);
        sound.GameSoundSlider.ValueChanged.Add(sound.SetGameSound);
        y += RowHeight + SliderHeight + Inner;
        (texts.MusicSoundSettingText, sound.MusicSoundValueText) = Row(s, soundCard, "MusicSound", "Music Sound", y);
        sound.MusicSoundSlider = Slider(s, soundCard, "MusicSoundSlider", y + RowHeight, 0, 100);
        sound.MusicSoundSlider.ValueChanged.Add(sound.SetMusicSound);
        // After the value is stored, so the music follows the record.
        sound.MusicSoundSlider.ValueChanged.Add(music.FollowMusicVolume);
        top += soundH + Ui.Gap;

        // Language: the current language on a button that opens the language panel.
        const float languageH = 2 * Ui.PanelPadding + HeaderHeight + Inner + Ui.ButtonHeight;
        var languageCard = Card(s, canvas, "LanguageCard", top, languageH);
        texts.LanguageSettingsText = Header(s, languageCard, "LanguageSettingsText", "Language Setting");
        var open = s.Create("OpenLanguageButton", languageCard,
            RectLayout.At(0.5f, 1, 0, -(Ui.PanelPadding + HeaderHeight + Inner + Ui.ButtonHeight / 2), CardWidth - 2 * Ui.PanelPadding, Ui.ButtonHeight));
        open.Add(new Image { Color = Palette.ButtonFill, CornerRadius = 10_000 });
        open.Add(new Button()).Click.Add(language.OpenLanguage);
        texts.LanguageText = Ui.Text(s, open, "LanguageText", "Language : English",
            RectLayout.Fill(Ui.ButtonHeight * 0.6f, 16, Ui.ButtonHeight * 0.8f, 16), Ui.BodySize, bold: true);
        var arrow = s.Create("OpenLanguageIcon", open, RectLayout.At(1, 0.5f, -Ui.ButtonHeight * 0.5f, 0, 64, 64));
        arrow.Add(new Image { Picture = "icon-arrow-right", Color = Palette.Secondary, Directional = true });
    }

    private static void BuildLanguagePanel(Scene s, GameObject canvas, SettingsScript texts, LanguageScript language)
    {
        var bar = s.Create("LanguageTitleBar", canvas, RectLayout.TopStrip(ReferenceScreen.TopStrip));
        Ui.IconButton(s, bar, "CloseLanguageButton", "icon-arrow-left", RectLayout.At(0, 0.5f, ReferenceScreen.Margin + 70, 0, 140, 140), language.CloseLanguage).Back = true;
        texts.ChooseLanguageText = Title(s, bar, "ChooseLanguageText", "Choose Language");
        texts.LanguageText2 = Ui.Text(s, canvas, "LanguageText2", "Language : English",
            RectLayout.At(0.5f, 1, 0, -(ReferenceScreen.TopStrip + 50), CardWidth, 100), Ui.BodySize, Palette.Secondary);

        // Two columns of eight, in the order the codes are tested; each button names its language in its own script.
        const float gapX = Ui.Gap, buttonH = 170, pitch = buttonH + Ui.Gap, ring = 8;
        float buttonW = (CardWidth - gapX) / 2;
        float top = ReferenceScreen.TopStrip + 100 + Ui.Gap;
        var setters = language.Setters;
        var marks = new GameObject?[Data.Languages.Codes.Count];
        for (int i = 0; i < SettingsTexts.Endonyms.Count; i++)
        {
            var (code, endonym) = SettingsTexts.Endonyms[i];
            float x = (i % 2 == 0 ? -1 : 1) * (buttonW + gapX) / 2;
            float cy = -(top + (i / 2) * pitch + buttonH / 2);
            // The current language's ring: a white pill just larger than the opaque button in front of it.
            var mark = s.Create("LanguageMark" + code, canvas, RectLayout.At(0.5f, 1, x, cy, buttonW + 2 * ring, buttonH + 2 * ring));
            mark.Add(new Image { Color = Palette.Primary, CornerRadius = 10_000 });
            mark.SetActive(false);
            marks[i] = mark;
            var b = s.Create("LanguageButton" + code, canvas, RectLayout.At(0.5f, 1, x, cy, buttonW, buttonH));
            b.Add(new Image { Color = Palette.Raised, CornerRadius = 10_000 });
            b.Add(new Button()).Click.Add(setters[i]);
            var label = Ui.Text(s, b, "LanguageButtonText" + code, endonym, RectLayout.Fill(50, 12, 50, 12), Ui.BodySize, bold: true);
            label.Language = code;
        }
        texts.LanguageMarks = marks;
    }

    private static Label Title(Scene s, GameObject bar, string name, string text) =>
        Ui.Text(s, bar, name, text, Ui.TitleBox(), Ui.TitleSize, bold: true, wrap: true);

    /// <summary>A card of the settings panel, its top edge this far below the screen's top.</summary>
    private static GameObject Card(Scene s, GameObject canvas, string name, float top, float height) =>
        Ui.Panel(s, canvas, name, RectLayout.At(0.5f, 1, 0, -(top + height / 2), CardWidth, height));

    // The three section labels get the same full-width box, so they shrink alike.
    private static Label Header(Scene s, GameObject card, string name, string text) =>
        Ui.Text(s, card, name, text,
            RectLayout.At(0.5f, 1, 0, -Ui.PanelPadding - HeaderHeight / 2, CardWidth - 2 * Ui.PanelPadding, HeaderHeight),
            Ui.BodySize, bold: true, align: TextAlign.Left);

    /// <summary>A volume's label on the left and its percentage on the right, this far below the card's top.</summary>
    private static (Label Name, Label Value) Row(Scene s, GameObject card, string name, string text, float top)
    {
        float cy = -(top + RowHeight / 2);
        var label = Ui.Text(s, card, name + "SettingText", text,
            RectLayout.At(0, 1, SideInset + RowLabelWidth / 2, cy, RowLabelWidth, RowHeight), Ui.CaptionSize, Palette.Secondary, align: TextAlign.Left);
        var value = Ui.Text(s, card, name + "ValueText", "%100",
            RectLayout.At(1, 1, -SideInset - RowValueWidth / 2, cy, RowValueWidth, RowHeight), Ui.CaptionSize, Palette.Primary, bold: true, align: TextAlign.Right);
        return (label, value);
    }

    /// <summary>
    /// A slider in whole steps: a pill track with a cyan fill up to the value and a white knob. Its whole rectangle,
    /// taller than the track and wider by the knob, takes the press, so the knob need not be hit exactly.
    /// </summary>
    private static Slider Slider(Scene s, GameObject card, string name, float top, float min, float max, int ticks = 0)
    {
        var o = s.Create(name, card, RectLayout.At(0.5f, 1, 0, -(top + SliderHeight / 2), SliderWidth + KnobSize, SliderHeight));
        var slider = o.Add(new Slider { Min = min, Max = max, WholeNumbers = true, Inset = KnobSize / 2 });
        var track = s.Create(name + "Track", o, new RectLayout { AnchorMin = new(0, 0.5f), AnchorMax = new(1, 0.5f), Size = new(-KnobSize, TrackHeight) });
        track.Add(new Image { Color = Palette.Track, CornerRadius = TrackHeight / 2 });
        var fill = s.Create(name + "Fill", track, RectLayout.Fill());
        var fillImage = fill.Add(new Image { Color = Palette.Experience, CornerRadius = TrackHeight / 2, Fill = ImageFill.Horizontal });
        for (int i = 0; i < ticks; i++)
        {
            var tick = s.Create(name + "Tick" + i, track, RectLayout.At(i / (float)(ticks - 1), 0.5f, 0, 0, 14, 14));
            tick.Add(new Image { Color = Palette.White.WithAlpha(0.45f), CornerRadius = 7 });
        }
        var knob = s.Create(name + "Handle", track, RectLayout.At(0, 0.5f, 0, 0, KnobSize, KnobSize));
        knob.Add(new Image { Color = Palette.Primary, CornerRadius = KnobSize / 2, Shadow = true });
        slider.FillImage = fillImage;
        slider.Handle = knob;
        return slider;
    }
}
