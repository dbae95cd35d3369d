"""What every game scene the generators write has in common: the number format, the camera, the
background the camera fits to, the sound and music objects at the top, and the win window, back
button and pause panel at the bottom.

A generator imports it after putting this folder on its path:
    sys.path.insert(0, os.path.join(HERE, ".."))
    from scene_writing import CONTENT, f, vec, scene_head, scene_tail  # noqa: E402
Each function writes lines with `w` (a list's append); the scene is the lines joined by newlines.
"""
import os

CONTENT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content"))


def f(v):
    """A number as the scenes write it: at most three decimals, no trailing zeros, never "-0"."""
    s = f"{v:.3f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def vec(p):
    return "[" + ", ".join(f(x) for x in p) + "]"


def scene_head(w, background, sprite, order_in_layer=None):
    """The camera (its clear colour `background`), the background picture `sprite` (a content path)
    it fits the screen to, the sound system and the gameplay music; a blank line after each."""
    order = "" if order_in_layer is None else f", orderInLayer: {order_in_layer}"
    w("  - name: Main Camera\n    tag: MainCamera\n    transform: { position: [0, 0, -30] }\n    components:")
    w(f"      Camera: {{ orthographicSize: 6, farClip: 100, backgroundColor: \"{background}\" }}")
    w("")
    w("  - name: Background\n    transform: { position: [0, 0, 10] }\n    components:")
    w(f"      SpriteRenderer: {{ sprite: {sprite}{order} }}")
    w("")
    w("  - name: CameraManager\n    components:\n      CameraManager:")
    w("        _cameraBounds: { ref: \"Background#SpriteRenderer\" }\n        _alligning: Center")
    w("        _camera: [{ ref: \"Main Camera#Camera\" }]")
    w("")
    w("  - name: SoundSystem\n    template: templates/audio/sound_system")
    w("")
    w("  - name: Music\n    components:\n      GameSceneMusicManager: { playList: Gameplay }")
    w("")


def scene_tail(w):
    """The win window, the back button that knows it, and the pause panel."""
    w("  - name: WinWindow\n    template: templates/win_window\n    active: false")
    w("")
    w("  - name: BackCanvas\n    template: templates/back_button\n    overrides:\n      BackButton:\n        components:")
    w("          BackButton: { _winWindow: { ref: \"WinWindow#WinWindowController\" } }")
    w("")
    w("  - name: PauseCanvas\n    template: templates/pause_panel")
