/*
 * Holds the translated shop headings and puts them on the labels. ShopScreen.Build first draws the
 * headings in English and hands the labels to ShopLanguage; its Start then overwrites them with
 * the row that the table passes to the callback.
 */
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shop;

/// <summary>The shop's title and section names in the sixteen languages.</summary>
public static class ShopTexts
{
    /// <summary>
    /// Positions within each language's row: in the "de" row, index 2 gives "Farbe beim Drücken".
    /// Reordering the strings means changing these too.
    /// </summary>
    public const int Title = 0, ButtonColors = 1, ClickedButtonColors = 2, Shapes = 3;

    /// <summary>
    /// The 4 matches the number of strings in each row. Keys are not all standard codes: Greek
    /// stands under "ls", simplified Chinese under "chi" and traditional under "zho".
    /// </summary>
    public static readonly TextTable Table = new(4,
        ("en", ["Shop", "Button Colour", "Pressed Colour", "Shape"]),
        ("tr", ["Mağaza", "Buton Rengi", "Basılı Renk", "Şekil"]),
        ("fr", ["Boutique", "Couleur du bouton", "Couleur pressée", "Forme"]),
        ("de", ["Shop", "Knopffarbe", "Farbe beim Drücken", "Form"]),
        ("ru", ["Магазин", "Цвет кнопки", "Цвет нажатия", "Форма"]),
        ("ar-XA", ["المتجر", "لون الزر", "لون الضغط", "الشكل"]),
        ("bg", ["Магазин", "Цвят на бутона", "Цвят при натискане", "Форма"]),
        ("ls", ["Κατάστημα", "Χρώμα κουμπιού", "Χρώμα πατήματος", "Σχήμα"]),
        ("es", ["Tienda", "Color del botón", "Color al pulsar", "Forma"]),
        ("hi", ["दुकान", "बटन का रंग", "दबाने का रंग", "आकार"]),
        ("it", ["Negozio", "Colore del pulsante", "Colore premuto", "Forma"]),
        ("ja", ["ショップ", "ボタンの色", "押した時の色", "形"]),
        ("ko", ["상점", "버튼 색상", "누를 때 색상", "모양"]),
        ("pl", ["Sklep", "Kolor przycisku", "Kolor wciśnięcia", "Kształt"]),
        ("chi", ["商店", "按钮颜色", "按下颜色", "形状"]),
        ("zho", ["商店", "按鈕顏色", "按下顏色", "形狀"]));
}

/// <summary>Writes the shop's title and section names in the stored language when the shop opens.</summary>
public sealed class ShopLanguage : Controller
{
    /// <summary>
    /// Build adds the controller before it fills these, so all four must be set by the time Start
    /// runs.
    /// </summary>
    public Label TitleText = null!, ButtonColorsText = null!, ClickedButtonColorsText = null!, ShapesText = null!;

    public override void Start() => ShopTexts.Table.Apply(Runtime, t =>
    {
        TitleText.Text = t[ShopTexts.Title];
        ButtonColorsText.Text = t[ShopTexts.ButtonColors];
        ClickedButtonColorsText.Text = t[ShopTexts.ClickedButtonColors];
        ShapesText.Text = t[ShopTexts.Shapes];
    });
}
