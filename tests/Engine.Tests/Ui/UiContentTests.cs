/*
 * Runs a whole menu from authored JSON: a canvas, a view, a button with a sprite and a label are
 * loaded, laid out, tapped and hidden. The test writes its files into a ContentFolder, gets a host
 * from it, boots, and runs a frame before querying the UI. It then taps the label and follows the
 * view from hiding to hidden.
 */
using System.Numerics;
using Engine.Tests.Content;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class UiContentTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test and disposes it
    /// afterwards, so a folder is used by one test only.
    /// </summary>
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void ACanvasAuthoredInContentLaysOutAndItsButtonHidesAView()
    {
        // The files are written before the host is created from the folder, and build.json names
        // the scene to load. The button's binding finds its target by the id "title", not by the
        // object's name, and calls Hide on the UiView there.
        m_content
            .With("build.json", """{ "scenes": ["scenes/Menu"] }""")
            .With("ui/Rounded.sprite.json", """{ "shape": "roundedRect", "cornerRadius": 12, "width": 48, "height": 48 }""")
            .With("scenes/Menu.scene.json", """
                {
                  "objects": [ {
                    "name": "Canvas",
                    "components": [ { "type": "Canvas", "m_sortingOrder": 2 } ],
                    "children": [ {
                      "name": "Title", "id": "title",
                      "components": [
                        { "type": "RectTransform", "m_anchorMin": [0, 0], "m_anchorMax": [1, 1], "m_sizeDelta": [0, 0] },
                        { "type": "UiView", "m_viewName": "Title", "m_hideEvents": ["LaunchGame"] }
                      ],
                      "children": [
                        {
                          "name": "Play",
                          "components": [
                            { "type": "RectTransform", "m_anchorMin": [0.5, 0], "m_anchorMax": [0.5, 0], "m_anchoredPosition": [0, 150], "m_sizeDelta": [300, 100] },
                            { "type": "Image", "m_sprite": { "asset": "ui/Rounded" }, "m_type": "Sliced", "m_color": "#4CC259" },
                            { "type": "Button", "m_onClick": { "bindings": [ { "target": { "ref": "#title/UiView" }, "method": "Hide" } ] } }
                          ],
                          "children": [ {
                            "name": "Label",
                            "components": [
                              { "type": "RectTransform", "m_anchorMin": [0, 0], "m_anchorMax": [1, 1], "m_sizeDelta": [0, 0] },
                              { "type": "Text", "m_text": "PLAY", "m_fontSize": 40 }
                            ]
                          } ]
                        }
                      ]
                    } ]
                  } ]
                }
                """);
        using var host = m_content.Host();
        host.Boot();
        host.Frame();

        var play = UiQuery.FindText("PLAY");
        Assert.NotNull(play);
        // The button is anchored at the bottom centre, x = 270, with its own centre 150 up, so it
        // starts at (270 - 150, 150 - 50). The label stretches over the button and so reports the
        // same rectangle.
        RectTransformTests.AssertRect(new Rect(120, 100, 300, 100), play.Value.ScreenRect);
        var image = host.World.Find("Canvas/Title/Play")!.GetComponent<Image>()!;
        Assert.Equal(SpriteShape.RoundedRectangle, image.Sprite!.Shape);
        Assert.Equal(ImageType.Sliced, image.Type);

        Assert.True(host.TapText("PLAY"));
        // The scene gives the view a name but no category, and it is still found under "Screens".
        var view = UiViews.Get("Screens", "Title");
        // Hiding takes time: right after the tap the view is still on its way out, and half a
        // second later it is hidden and its text is no longer found.
        Assert.Equal(UiVisibility.Hiding, view.Visibility);
        host.Seconds(0.5f);
        Assert.True(view.IsHidden);
        Assert.Null(UiQuery.FindText("PLAY"));
        // An empty error log also covers loading, so a problem logged there would fail the test
        // even if the tap worked.
        Assert.Empty(host.Log.Errors);
    }
}
