using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Frontend;

public sealed partial class MainMenuScene
{
    TabGroup? showroomTabs;

    /// <summary>A card at the left with the two lists, the bus's name, buy or select and back; arrows either side of the stand.</summary>
    void Showroom()
    {
        var panel = MenuUi.Stretched(canvas, "BusSelectionpanel");
        menu.BusSelectionpanel = panel;
        var card = MenuUi.CardAt(panel, "ShowroomCard", new Vector2(0, 0.5f), new Vector2(40, 36), new Vector2(430, 600));
        ui.Text(card, "ShowroomTitle", "Showroom", "展厅", new Vector2(0, 0), new Vector2(30, 20), new Vector2(370, 56), 40, Color.White, TextAnchor.MiddleLeft);

        showroomTabs = card.AddComponent<TabGroup>();
        var school = ui.Button(card, "SchoolTab", "School", "校车", new Vector2(0, 0), new Vector2(30, 90), new Vector2(180, 58), MenuUi.Slate, 26);
        var passenger = ui.Button(card, "PassengerTab", "Passenger", "客车", new Vector2(0, 0), new Vector2(220, 90), new Vector2(180, 58), MenuUi.Slate, 26);
        showroomTabs.Tabs.Add(school.SceneObject.GetComponent<Image>()!);
        showroomTabs.Tabs.Add(passenger.SceneObject.GetComponent<Image>()!);
        school.OnClick.AddListener(() => ShowList(true));
        passenger.OnClick.AddListener(() => ShowList(false));
        showroomTabs.Select(0);

        var name = MenuUi.Group(card, "BusName", new Vector2(0.5f, 0), new Vector2(0, 186), new Vector2(380, 50));
        var caption = name.AddComponent<ShowroomCaption>();
        caption.Menu = menu;
        (caption.English, caption.Chinese) = CodePair(name, 32, Color.White);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up; the caption writes the bus's place over the first text before it is drawn
        caption.Place = Widgets.Text(card, "BusPlace", "1 / 3", new Vector2(0.5f, 0), new Vector2(0, 238), new Vector2(200, 32), 24, MenuUi.Mist);
        var status = Widgets.Panel(card, "BusStatus", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(240, 44), new Color(1, 1, 1, 0.08f), corner: 22);
        status.RaycastTarget = false;
        (caption.StatusEnglish, caption.StatusChinese) = CodePair(status.SceneObject, 22, MenuUi.Amber);

        var buy = ui.Button(card, "BuyBtn", "Buy", "购买", new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(370, 76), MenuUi.Amber, 32, MenuUi.Ink);
        foreach (var label in new[] { "English", "Chinese" })
        {
            var rect = buy.SceneObject.FindChild(label)!.GetComponent<RectTransform>()!;
            rect.Stretch();
            rect.SizeDelta = new Vector2(-48, 0);
            buy.SceneObject.FindChild(label)!.GetComponent<Label>()!.Alignment = TextAnchor.MiddleLeft;
        }
        Widgets.Text(buy.SceneObject, "Star", "★", new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(40, 50), 30, MenuUi.Ink);
        // Stryker disable once String : an object's or material's internal name; no player meets it and nothing looks it up; the showroom writes the price over the first text when it opens
        menu.Buy_Text = Widgets.Text(buy.SceneObject, "Buy_Text", "0", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(130, 50), 34, MenuUi.Ink, TextAnchor.MiddleRight);
        buy.OnClick.AddListener(menu.Bus_Buy_Btn);
        menu.BuyBtn = buy.SceneObject;

        var select = ui.Button(card, "Selected_Button", "Select", "选择", new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(370, 76), MenuUi.Green, 34);
        select.OnClick.AddListener(menu.Bus_SelectBtn);
        menu.Selected_Button = select.SceneObject;
        // Stryker disable once Statement,Boolean : opening the showroom shows buy or select for the bus on the stand before it is drawn
        buy.SceneObject.SetActive(false);

        var back = ui.Button(card, "ShowroomBack", "Back", "返回", new Vector2(0.5f, 0), new Vector2(0, 500), new Vector2(370, 62), MenuUi.Slate, 28);
        back.OnClick.AddListener(menu.Bus_Panel_BackBTN);
        FocusScope.On(panel, select, back).FallbackFocus = buy;

        MenuUi.Plain(panel, "Bus_Panel_PrevBTN", "◀", new Vector2(0, 0.5f), new Vector2(520, 30), new Vector2(76, 110), MenuUi.Card, 40).OnClick.AddListener(menu.Bus_Panel_PrevBTN);
        MenuUi.Plain(panel, "Bus_NextBtn", "▶", new Vector2(1, 0.5f), new Vector2(-36, 30), new Vector2(76, 110), MenuUi.Card, 40).OnClick.AddListener(menu.Bus_NextBtn);
        panel.SetActive(false);
    }

    /// <summary>A language pair whose texts the code fills in.</summary>
    (Label English, Label Chinese) CodePair(SceneObject owner, float size, Color color)
    {
        var english = Widgets.Text(owner, "English", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, size, color);
        english.SceneObject.GetComponent<RectTransform>()!.Stretch();
        var chinese = Widgets.Text(owner, "Chinese", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, size, color);
        chinese.SceneObject.GetComponent<RectTransform>()!.Stretch();
        english.SceneObject.SetActive(!ui.ChineseFirst);
        chinese.SceneObject.SetActive(ui.ChineseFirst);
        menu.English.Add(english.SceneObject);
        menu.Chineese.Add(chinese.SceneObject);
        return (english, chinese);
    }

    void ShowList(bool school)
    {
        menu.Busselection(school);
        showroomTabs!.Select(school ? 0 : 1);
    }

    /// <summary>Opens the showroom over the stand; its Back returns to <paramref name="from"/>.</summary>
    void OpenShowroom(SceneObject from)
    {
        menu.ShowroomOpenedFrom = from;
        menu.ActivatePanel(menu.BusSelectionpanel!);
        ShowList(menu.School_Buses);
    }
}
