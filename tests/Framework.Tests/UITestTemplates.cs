namespace Framework.Tests;

/// <summary>Templates of the test views, written into each test world's content folder.</summary>
internal static class UITestTemplates
{
    private const string Centre = "\"anchorMin\": [0.5, 0.5], \"anchorMax\": [0.5, 0.5], \"pivot\": [0.5, 0.5]";

    private static string Button(string name, float y, string extra = "", string children = "") => $$"""
        { "name": "{{name}}", "rect": { {{Centre}}, "anchoredPosition": [0, {{y}}], "sizeDelta": [400, 160] },
          "components": [ { "type": "Engine.UI.Image" }, { "type": "Common.GameCore.UIButton"{{extra}} } ]{{children}} }
        """;

    public static readonly (string Path, string Json)[] All =
    {
        ("Test/Plain", """
            { "name": "Plain", "rect": { "stretch": true },
              "components": [ { "type": "Engine.UI.Image" } ],
              "children": [ { "name": "Content", "rect": { "stretch": true } } ] }
            """),
        ("Test/Dialog", $$"""
            { "name": "Dialog", "rect": { "stretch": true },
              "children": [ { "name": "Frame", "rect": { {{Centre}}, "anchoredPosition": [0, 0], "sizeDelta": [700, 500] },
                              "components": [ { "type": "Engine.UI.Image" } ] } ] }
            """),
        ("Test/Buttons", $$"""
            { "name": "Buttons", "rect": { "stretch": true },
              "components": [ { "type": "Engine.UI.Image" } ],
              "children": [ { "name": "Content", "rect": { "stretch": true }, "children": [
                {{Button("btn", 500)}},
                {{Button("long", 200, ", \"EnableLongPress\": true, \"LongPressTime\": 1")}},
                {{Button("grey", -100, ", \"CDTime\": 3", ", \"children\": [ { \"name\": \"Label\", \"rect\": { \"stretch\": true }, \"components\": [ { \"type\": \"Engine.UI.Text\", \"Value\": \"Grey\" } ] } ]")}},
                {{Button("other", -400)}}
              ] } ] }
            """),
        ("Test/Links", $$"""
            { "name": "Links", "rect": { "stretch": true },
              "children": [ { "name": "Content", "rect": { "stretch": true }, "children": [
                { "name": "Link", "rect": { {{Centre}}, "anchoredPosition": [0, 0], "sizeDelta": [1000, 400] },
                  "components": [ { "type": "Common.GameCore.NewLinkText", "FontSize": 40, "Alignment": "UpperLeft" } ] } ] } ] }
            """),
    };
}
