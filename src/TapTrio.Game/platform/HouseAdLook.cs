using System.Collections;
using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Platform;

/// <summary>How the house adverts look: the banner strip and the full-screen rewarded advert, drawn by the game.</summary>
internal static class HouseAdLook
{
    /// <summary>
    /// A banner strip along the bottom of the reference screen. It lies just over the screen's background, so every
    /// element of the screen (a falling target passing the bottom edge) is drawn over it and takes the tap first.
    /// </summary>
    public static IBannerView Banner(HouseAds ads, Scene s, string adUnitId, AdSize size)
    {
        var background = s.Find("Background");
        var strip = s.Create("BannerView", background, RectLayout.At(0.5f, 0.5f, 0, -ReferenceScreen.CentreY + size.Height / 2, size.Width, size.Height));
        strip.Tag = HouseAds.BannerTag;
        strip.Add(new Image { Color = Palette.Card, BottomColor = Palette.BackgroundTop });
        float h = size.Height, tile = h * 0.74f, pad = (h - tile) / 2;

        var icon = s.Create("BannerIconTile", strip, RectLayout.At(0, 0.5f, ReferenceScreen.Margin / 2 + pad + tile / 2, 0, tile, tile));
        var iconFill = icon.Add(new Image { CornerRadius = 28 });
        var iconImage = s.Create("BannerIcon", icon, RectLayout.Fill(tile * 0.18f, tile * 0.18f, tile * 0.18f, tile * 0.18f)).Add(new Image { Color = Palette.Primary });

        // The whole strip is the tap target (at least 140 high): the install pill is only its label, so it has no button
        // of its own and the strip's press look carries it.
        const float installW = 300, installH = 140, badgeW = 180;
        float textLeft = ReferenceScreen.Margin / 2 + pad * 2 + tile + 12, textRight = ReferenceScreen.Margin / 2 + installW + 24;
        float textW = size.Width - textLeft - textRight;
        // Two rows: the badge and the game's name over its line, which may take two lines rather than shrink away.
        float nameH = h / 2 - 8, lineH = h / 2 - 4;
        var badge = s.Create("BannerAdBadge", strip, RectLayout.At(0, 0.5f, textLeft + badgeW / 2, nameH / 2 + 4, badgeW, 58));
        badge.Add(new Image { Color = Palette.Money, CornerRadius = 10_000 });
        var adText = Ui.Text(s, badge, "BannerAdText", "Ad", RectLayout.Fill(14, 4, 14, 4), Ui.CaptionSize, Palette.OnAccent, bold: true);
        var name = Ui.Text(s, strip, "BannerName", "", RectLayout.At(0, 0.5f, textLeft + badgeW + 16 + (textW - badgeW - 16) / 2, nameH / 2 + 4, textW - badgeW - 16, nameH), Ui.BodySize, bold: true, align: TextAlign.Left);
        var line = Ui.Text(s, strip, "BannerLine", "", RectLayout.At(0, 0.5f, textLeft + textW / 2, -lineH / 2, textW, lineH), Ui.CaptionSize, Palette.Secondary, align: TextAlign.Left, wrap: true);

        var install = s.Create("BannerInstall", strip, RectLayout.At(1, 0.5f, -ReferenceScreen.Margin / 2 - installW / 2, 0, installW, installH));
        install.Add(new Image { Color = Palette.Accent, CornerRadius = 10_000, Shadow = true });
        var installText = Ui.Text(s, install, "BannerInstallText", "Install", RectLayout.Fill(30, 10, 30, 10), Ui.CaptionSize, Palette.OnAccent, bold: true);
        var strip_ = strip.Add(new HouseBannerStrip
        {
            IconFill = iconFill, Icon = iconImage, AdText = adText, Name = name, Line = line, InstallText = installText,
        });
        var button = strip.Add(new Button());
        var view = new HouseBannerView(ads, adUnitId, strip_);
        strip_.View = view;
        button.Click.Add(strip_.Click);
        strip.SetActive(false);
        return view;
    }

    /// <summary>Opens the full-screen advert over everything: the screen below takes no input and its game time stands still.</summary>
    public static void Overlay(HouseAds ads, Scene s, HouseRewardedAd ad, Action<AdReward> reward) =>
        s.Instantiate(new Template("RewardedAdOverlay", scene => Build(scene, ads, ad, reward)));

    private static GameObject Build(Scene s, HouseAds ads, HouseRewardedAd ad, Action<AdReward> reward)
    {
        var creative = ad.Creative;
        var texts = HouseAdTexts.For(ads.Runtime.TextLanguage);
        var root = s.Create("RewardedAdOverlay", layout: RectLayout.Fill());
        root.SortOrder = HouseAds.OverlayOrder;
        // Its shade covers the whole window; its content, laid out from the centre, stays on the portrait screen.
        root.FillsWindow = true;
        // Catches every press that is not for the advert itself.
        root.Add(new Image { Color = Palette.AdvertShade, RaycastTarget = true });

        const float cardW = ReferenceScreen.ContentWidth, cardH = 1640, pictureH = 980;
        // Centred in the space under the top strip, as far from it as from the screen's bottom edge.
        const float cardY = -ReferenceScreen.TopStrip / 2;
        var card = s.Create("AdCreative", root, RectLayout.At(0.5f, 0.5f, 0, cardY, cardW, cardH));
        card.Add(new Image { Color = Palette.Card, CornerRadius = Ui.PanelRadius, Shadow = true });
        var picture = s.Create("AdPicture", card, RectLayout.At(0.5f, 1, 0, -pictureH / 2, cardW, pictureH));
        picture.Add(new Image { Color = creative.Top, BottomColor = creative.Bottom, CornerRadius = Ui.PanelRadius });
        Picture(s, picture, creative);

        // Wide enough for the longest word for it ("Διαφήμιση") at no less than the caption's smallest size.
        const float badgeW = 260, badgeH = 72;
        var badge = s.Create("AdBadge", picture, RectLayout.At(0, 1, 36 + badgeW / 2, -36 - badgeH / 2, badgeW, badgeH));
        badge.Add(new Image { Color = Palette.Money, CornerRadius = 10_000 });
        Ui.Text(s, badge, "AdBadgeText", texts[HouseAdTexts.Ad], RectLayout.Fill(18, 6, 18, 6), Ui.CaptionSize, Palette.OnAccent, bold: true);

        Ui.Text(s, card, "AdName", creative.Name, RectLayout.At(0.5f, 1, 0, -pictureH - 110, cardW - 2 * Ui.Gap, 130), Ui.TitleSize, bold: true);
        Ui.Text(s, card, "AdLine", texts[creative.Line], RectLayout.At(0.5f, 1, 0, -pictureH - 270, cardW - 2 * Ui.Gap, 170), Ui.BodySize, Palette.Secondary, wrap: true);
        var controller = root.Add(new HouseAdOverlay { Ad = ad, Reward = reward, Texts = texts, Seconds = (float)BuildSettings.Of(ads.Runtime).Adverts.CountdownSeconds });
        Ui.PillButton(s, card, "AdInstall", texts[HouseAdTexts.Install], RectLayout.At(0.5f, 0, 0, Ui.Gap + Ui.ButtonHeight / 2, 620, Ui.ButtonHeight), controller.Click, accent: true, icon: "icon-store");
        card.Add(new Button { PressSound = null }).Click.Add(controller.Click);

        // The top strip: the way out on the left, the countdown to the reward on the right, on a band of the shade
        // made whole, so no part of the screen's title shows round them.
        var band = s.Create("AdTopBand", root, RectLayout.At(0.5f, 0.5f, 0, ReferenceScreen.CentreY - ReferenceScreen.TopStrip / 2, ReferenceScreen.Width, ReferenceScreen.TopStrip));
        band.Add(new Image { Color = Palette.AdvertShade.WithAlpha(1f) });
        var close = s.Create("AdCloseButton", root, RectLayout.At(0.5f, 0.5f, -ReferenceScreen.CentreX + ReferenceScreen.Margin + 70, ReferenceScreen.CentreY - 125, 140, 140));
        close.Add(new Image { Color = Palette.ButtonFill, CornerRadius = 10_000 });
        Ui.Text(s, close, "AdCloseText", "×", RectLayout.Fill(0, 8, 0, 0), 96, bold: true);
        // The back key closes it as this button does: the screen below never hears the key while the advert is open.
        close.Add(new Button { Back = true }).Click.Add(controller.Close);

        const float pillW = 560;
        var pill = s.Create("AdCountdown", root, RectLayout.At(0.5f, 0.5f, ReferenceScreen.CentreX - ReferenceScreen.Margin - pillW / 2, ReferenceScreen.CentreY - 125, pillW, 120));
        pill.Add(new Image { Color = Palette.ButtonFill, CornerRadius = 60 });
        controller.CountdownIcon = s.Create("AdCountdownIcon", pill, RectLayout.At(0, 0.5f, 70, 0, 64, 64)).Add(new Image { Picture = "icon-video", Color = Palette.Money });
        controller.CountdownText = Ui.Text(s, pill, "AdCountdownText", "", RectLayout.At(0, 0.5f, 120 + (pillW - 150) / 2, 0, pillW - 150, 90), Ui.CaptionSize, bold: true, align: TextAlign.Left);
        return root;
    }

    /// <summary>The sibling game's picture: a glowing icon among soft rising shapes in the game's colours.</summary>
    private static void Picture(Scene s, GameObject picture, HouseCreative creative)
    {
        (float X, float Y, float Size, float Alpha)[] dots =
        [
            (-330, 300, 150, 0.22f), (310, 340, 110, 0.18f), (-250, -300, 120, 0.16f), (350, -220, 180, 0.2f),
            (-390, 20, 70, 0.25f), (400, 60, 60, 0.22f), (120, 420, 60, 0.2f), (-90, -420, 80, 0.18f),
        ];
        foreach (var (x, y, size, alpha) in dots)
            s.Create("AdDot", picture, RectLayout.At(0.5f, 0.5f, x, y, size, size)).Add(new Image { Picture = "circle", Color = Palette.White.WithAlpha(alpha) });
        s.Create("AdGlow", picture, RectLayout.At(0.5f, 0.5f, 0, 0, 760, 760)).Add(new Image { Picture = "glow", Color = Palette.White.WithAlpha(0.55f) });
        var disc = s.Create("AdDisc", picture, RectLayout.At(0.5f, 0.5f, 0, 0, 460, 460));
        disc.Add(new Image { Color = creative.Bottom.WithAlpha(0.55f), CornerRadius = 230 });
        s.Create("AdIcon", disc, RectLayout.Fill(90, 90, 90, 90)).Add(new Image { Picture = creative.Icon, Color = Palette.Primary });
    }
}

/// <summary>The banner strip: shows the creative loaded into it, and a click opens that game's store page.</summary>
internal sealed class HouseBannerStrip : Controller
{
    public Image IconFill = null!, Icon = null!;
    public Label AdText = null!, Name = null!, Line = null!, InstallText = null!;
    public HouseBannerView? View;
    private HouseCreative? _creative;

    public void ShowCreative(HouseCreative creative, string language)
    {
        _creative = creative;
        var texts = HouseAdTexts.For(language);
        IconFill.Color = creative.Top;
        IconFill.BottomColor = creative.Bottom;
        Icon.Picture = creative.Icon;
        AdText.Text = texts[HouseAdTexts.Ad];
        Name.Text = creative.Name;
        Line.Text = texts[creative.Line];
        InstallText.Text = texts[HouseAdTexts.Install];
        GameObject.SetActive(true);
    }

    public void Click()
    {
        if (_creative != null) View?.Clicked(_creative);
    }
}

/// <summary>
/// The open rewarded advert: counts down in real time, pays when the count ends, and closes on its button. The
/// scene's game time stands still while it is open, and runs again however it ends (closed, or its scene gone).
/// </summary>
internal sealed class HouseAdOverlay : Controller
{
    public HouseRewardedAd Ad = null!;
    public Action<AdReward> Reward = null!;
    public IReadOnlyList<string> Texts = [];
    public float Seconds = 5;
    public Label CountdownText = null!;
    public Image CountdownIcon = null!;
    private bool _closed, _paused;
    private float _scaleBefore = 1f;

    public override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        _scaleBefore = Runtime.TimeScale;
        Runtime.TimeScale = 0f;
        _paused = true;
        try
        {
            Ad.Opened();
            float end = Runtime.RealTime + Seconds;
            int shown = -1;
            while (Runtime.RealTime < end)
            {
                if (_closed) yield break;
                int left = (int)MathF.Ceiling(end - Runtime.RealTime);
                if (left != shown)
                {
                    shown = left;
                    CountdownText.Text = string.Format(CultureInfo.InvariantCulture, Texts[HouseAdTexts.RewardIn], left);
                }
                yield return null;
            }
            // Closed in the frame the count ended: no reward.
            if (_closed) yield break;
            CountdownIcon.Picture = "icon-check";
            CountdownText.Text = Texts[HouseAdTexts.RewardEarned];
            Reward(new AdReward("continue", 1));
            // Open until the player closes it; the clock below stays stopped meanwhile.
            while (!_closed) yield return null;
        }
        finally
        {
            if (!_closed) Resume();
        }
    }

    public void Click()
    {
        if (!_closed) Ad.Clicked();
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Resume();
        Scene.Destroy(GameObject);
        Ad.Closed();
    }

    private void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Runtime.TimeScale = _scaleBefore;
    }
}

/// <summary>The house adverts' texts in the sixteen languages; the games' names stay as they are.</summary>
internal static class HouseAdTexts
{
    public const int Ad = 0, RewardIn = 1, RewardEarned = 2, Install = 3, GardenKeeperLine = 4, BubbleSorterLine = 5, CloudHarvestLine = 6;

    public static readonly TextTable Table = new(7,
        ("en", ["Ad", "Reward in {0} s", "Reward earned", "Install", "Grow a garden that blooms all year", "Sort the bubbles by colour", "Gather the clouds, bring the rain"]),
        ("tr", ["Reklam", "Ödül {0} sn sonra", "Ödül kazanıldı", "Yükle", "Her mevsim çiçek açan bir bahçe büyüt", "Baloncukları renge göre sırala", "Bulutları topla, yağmuru getir"]),
        ("fr", ["Pub", "Récompense dans {0} s", "Récompense gagnée", "Installer", "Fais pousser un jardin toujours en fleurs", "Trie les bulles par couleur", "Rassemble les nuages, fais venir la pluie"]),
        ("de", ["Werbung", "Belohnung in {0} s", "Belohnung erhalten", "Installieren", "Lass einen Garten das ganze Jahr blühen", "Sortiere die Blasen nach Farbe", "Sammle die Wolken, bring den Regen"]),
        ("ru", ["Реклама", "Награда через {0} с", "Награда получена", "Установить", "Вырасти сад, цветущий круглый год", "Сортируй пузыри по цвету", "Собери облака, призови дождь"]),
        ("ar-XA", ["إعلان", "المكافأة بعد {0} ث", "حصلت على المكافأة", "تثبيت", "ازرع حديقة تزهر طوال العام", "رتّب الفقاعات حسب اللون", "اجمع الغيوم واجلب المطر"]),
        ("bg", ["Реклама", "Награда след {0} с", "Наградата е получена", "Инсталирай", "Отгледай градина, която цъфти цяла година", "Подреди балончетата по цвят", "Събери облаците, донеси дъжда"]),
        ("ls", ["Διαφήμιση", "Ανταμοιβή σε {0} δ", "Κέρδισες την ανταμοιβή", "Εγκατάσταση", "Μεγάλωσε έναν κήπο που ανθίζει όλο τον χρόνο", "Ταξινόμησε τις φυσαλίδες κατά χρώμα", "Μάζεψε τα σύννεφα, φέρε τη βροχή"]),
        ("es", ["Anuncio", "Recompensa en {0} s", "Recompensa obtenida", "Instalar", "Cultiva un jardín que florece todo el año", "Ordena las burbujas por color", "Reúne las nubes, trae la lluvia"]),
        ("hi", ["विज्ञापन", "{0} सेकंड में इनाम", "इनाम मिल गया", "इंस्टॉल करें", "साल भर खिलने वाला बगीचा उगाएँ", "बुलबुलों को रंग से छाँटें", "बादल जुटाएँ, बारिश लाएँ"]),
        ("it", ["Annuncio", "Ricompensa tra {0} s", "Ricompensa ottenuta", "Installa", "Fai crescere un giardino sempre in fiore", "Ordina le bolle per colore", "Raduna le nuvole, porta la pioggia"]),
        ("ja", ["広告", "報酬まであと{0}秒", "報酬を獲得しました", "インストール", "一年中花が咲く庭を育てよう", "泡を色ごとに分けよう", "雲を集めて雨を降らせよう"]),
        ("ko", ["광고", "{0}초 후 보상", "보상 획득", "설치", "일 년 내내 꽃이 피는 정원을 가꾸세요", "거품을 색깔별로 정리하세요", "구름을 모아 비를 내리세요"]),
        ("pl", ["Reklama", "Nagroda za {0} s", "Nagroda zdobyta", "Zainstaluj", "Wyhoduj ogród kwitnący cały rok", "Sortuj bańki według koloru", "Zbierz chmury, sprowadź deszcz"]),
        ("chi", ["广告", "{0} 秒后获得奖励", "已获得奖励", "安装", "培育四季开花的花园", "按颜色整理泡泡", "聚集云朵，带来雨水"]),
        ("zho", ["廣告", "{0} 秒後獲得獎勵", "已獲得獎勵", "安裝", "培育四季開花的花園", "按顏色整理泡泡", "聚集雲朵，帶來雨水"]));

    /// <summary>The texts of a language; English for a code the table does not know.</summary>
    public static IReadOnlyList<string> For(string code) =>
        Table.TryGet(code, out var texts) ? texts : Table.TryGet("en", out var en) ? en : [];
}
