/*
 * Checks templates: YAML object trees loaded as cached assets and copied into scenes. The
 * constructor writes two of them, with back_button nested inside win_window, and the tests reach
 * them through Resources.Load, through template keys in a scene and through component fields. The
 * recurring point is the separation of template and copy: overrides and calls on an instance must
 * not reach the cached asset, whereas a change made to the asset itself shows up in later copies.
 */
using System.Numerics;

namespace Motorix.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly TempContent _content = new();

    public TemplateTests()
    {
        _content.Write("templates/back_button.yaml", """
            name: BackButton
            rect: { anchorMin: [0, 1], anchorMax: [0, 1], sizeDelta: [80, 80] }
            components:
              ContentProbe: { label: back, count: 1 }
            """);
        // Refs inside a template are written from its own root, so Panel/Title holds wherever a
        // copy ends up. The override key '.' means the root of the nested instance: it raises
        // count from the 1 in back_button to 2.
        _content.Write("templates/win_window.yaml", """
            name: WinWindow
            components:
              ContentProbe:
                label: window
                peer: { ref: Panel/Title }
                clicked: [{ target: Panel/Title, method: Hit }]
            children:
              - name: Panel
                transform: { scale: 0.5 }
                children:
                  - name: Title
                    components:
                      ContentProbe: { label: title, words: [well, done] }
                  - name: Back
                    template: templates/back_button
                    overrides:
                      .:
                        components:
                          ContentProbe: { count: 2 }
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Template_loads_as_a_cached_asset_outside_every_scene_and_copies_into_the_active_scene()
    {
        using var host = _content.Host();
        var asset = host.Engine.Resources.Load<GameObject>("templates/win_window")!;

        Assert.True(asset.IsAsset);
        Assert.Null(asset.Scene);
        Assert.False(asset.ActiveInHierarchy);
        Assert.Empty(asset.GetComponent<ContentProbe>()!.Heard); // no hooks for assets
        // The second load must return the same object; the scale change below relies on one shared
        // template.
        Assert.Same(asset, host.Engine.Resources.Load<GameObject>("templates/win_window"));
        Assert.Equal(0, host.Engine.Scenes.ActiveScene.RootCount);

        asset.Transform.LocalScale = new Vector3(3, 3, 1); // templates are mutable: later copies follow
        var copy = EngineObject.Instantiate(asset);
        var probe = copy.GetComponent<ContentProbe>()!;

        Assert.Equal("WinWindow(Clone)", copy.Name);
        Assert.False(copy.IsAsset);
        Assert.Same(host.Engine.Scenes.ActiveScene, copy.Scene);
        Assert.Equal(new[] { "create" }, probe.Heard);
        Assert.Equal(new Vector3(3, 3, 1), copy.Transform.LocalScale);
        // The template's peer pointed at its own Title; the copy's must point at the Title in the
        // copy, or the click below would reach the asset.
        Assert.Same(copy.Transform.Find("Panel/Title")!.GetComponent<ContentProbe>(), probe.Peer);
        Assert.Equal(2, copy.Transform.Find("Panel/Back")!.GetComponent<ContentProbe>()!.Count);
        // Back gets its RectTransform from the rect key in back_button; win_window gives none.
        Assert.IsType<RectTransform>(copy.Transform.Find("Panel/Back"));

        probe.Clicked.Invoke();
        Assert.Contains("hit", probe.Peer!.Heard);
        Assert.DoesNotContain("hit", asset.Transform.Find("Panel/Title")!.GetComponent<ContentProbe>()!.Heard);
    }

    [Fact]
    public void Scene_instances_apply_their_overrides_at_relative_paths_without_touching_the_template()
    {
        // Override keys are paths from the instance's root, while refs written in the scene are
        // resolved against the scene: Panel/Back can point to Reader, declared later, and Reader
        // can point into Win. The components and children keys beside the template add to what it
        // brings. The second instance has no name of its own, so it appears as WinWindow, the name
        // inside the template.
        using var host = _content.LoadScene("""
            objects:
              - name: Win
                template: templates/win_window
                transform: { position: [1, 2] }
                components:
                  ContentPlainProbe: { weight: 4 }
                children:
                  - name: Extra
                overrides:
                  .:
                    components:
                      ContentProbe: { label: big win }
                  Panel/Title:
                    tag: Title
                    components:
                      ContentProbe: { words: [bravo] }
                  Panel/Back:
                    active: false
                    rect: { sizeDelta: [120, 120] }
                    components:
                      ContentProbe: { count: 3, peer: { ref: Reader } }
              - template: templates/win_window
              - name: Reader
                components:
                  ContentProbe: { peer: { ref: Win/Panel/Title#ContentProbe } }
            """);

        var win = host.Find("Win")!;
        var plain = host.Find("WinWindow")!;
        var title = host.Find("Win/Panel/Title")!.GetComponent<ContentProbe>()!;
        var back = host.Find("Win/Panel/Back")!;

        Assert.Equal(new Vector3(1, 2, 0), win.Transform.LocalPosition);
        // Comes from the template's single scale number 0.5, which applies to X and Y and leaves Z
        // at 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), host.Find("Win/Panel")!.Transform.LocalScale);
        Assert.Equal("big win", win.GetComponent<ContentProbe>()!.Label);
        Assert.Equal(4f, win.GetComponent<ContentPlainProbe>()!.Weight);
        Assert.NotNull(host.Find("Win/Extra"));
        Assert.Equal("Title", title.GameObject.Tag);
        // The overriding list replaces the authored [well, done]; it is not appended.
        Assert.Equal(new[] { "bravo" }, title.Words);
        Assert.False(back.ActiveSelf);
        Assert.Equal(new Vector2(120, 120), ((RectTransform)back.Transform).SizeDelta);
        Assert.Equal(3, back.GetComponent<ContentProbe>()!.Count);
        Assert.Same(host.Find("Reader")!.GetComponent<ContentProbe>(), back.GetComponent<ContentProbe>()!.Peer);
        Assert.Same(title, host.Find("Reader")!.GetComponent<ContentProbe>()!.Peer);
        // This ref was written in the template, not the scene, and must follow the instance it was
        // copied into.
        Assert.Same(title, win.GetComponent<ContentProbe>()!.Peer);

        // The second instance and the template itself still hold the authored values.
        Assert.Equal("window", plain.GetComponent<ContentProbe>()!.Label);
        Assert.Equal(new[] { "well", "done" }, host.Find("WinWindow/Panel/Title")!.GetComponent<ContentProbe>()!.Words);
        Assert.Equal(2, host.Find("WinWindow/Panel/Back")!.GetComponent<ContentProbe>()!.Count);
        var asset = host.Engine.Resources.Load<GameObject>("templates/win_window")!;
        Assert.Equal(new[] { "well", "done" }, asset.Transform.Find("Panel/Title")!.GetComponent<ContentProbe>()!.Words);
        Assert.Null(asset.GetComponent<ContentPlainProbe>());
    }

    [Fact]
    public void A_component_field_can_hold_a_template_and_a_template_containing_itself_is_an_error()
    {
        // Its child names the template itself, so loading it without a check would recurse without
        // end.
        _content.Write("templates/loop.yaml", "name: Loop\nchildren:\n  - template: templates/loop\n");
        using var host = _content.LoadScene("""
            objects:
              - name: Spawner
                components:
                  ContentProbe: { template: templates/back_button, peer: templates/back_button }
            """);
        var spawner = host.Find("Spawner")!.GetComponent<ContentProbe>()!;
        Assert.True(spawner.Template!.IsAsset);
        // Both fields name one path: the GameObject field gets the template's root, the
        // ContentProbe field the component on that same cached asset.
        Assert.Same(spawner.Template.GetComponent<ContentProbe>(), spawner.Peer);

        // The failure is a null result with a logged error, not an exception.
        Assert.Null(host.Engine.Resources.Load<GameObject>("templates/loop"));
        Assert.True(host.Engine.Log.Contains(LogKind.Error, "templates/loop.yaml: the template contains itself"));
    }
}
