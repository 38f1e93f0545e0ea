"""Bundle image/button: text buttons (240 x 96, icon at the left), login buttons (320 x 96), round icon
buttons (96), the two big main-screen tiles (260 x 220), friend status pills and stretchable
blank button backgrounds (with nine-slice sidecars)."""
import ui
from svgkit import INK, WHITE, STROKE, RADIUS, LIP, SUN, doc, rect, label, write, fmt
from ui import button, round_button, button_body, button_slice, place

BW, BH = 240, 96


def blank(w, h, color, lip=LIP, gloss=True):
    return doc(w, h, button_body(w, h, color, lip=lip, gloss=gloss))


def chosen(w, h, color, lip=LIP):
    """Selected look: a sun-yellow ring with a white gap around the normal button."""
    ring = (rect(3, 3, w - 6, h - 6, RADIUS + 10, fill=WHITE, stroke=SUN[1], stroke_width=6))
    inner = f'<g transform="translate(10 10)">{button_body(w - 20, h - 20, color, lip=lip)}</g>'
    return doc(w, h, ring + inner)


def tile(color, icon, text):
    w, h = 260, 220
    base, dark, _ = ui.hue(color)
    body = button_body(w, h, color, r=40, lip=12)
    body += place(icon, w / 2, 82, 118)
    body += label(text, w / 2, 170, 48, WHITE, dark, 8)
    return doc(w, h, body)


def login(color, icon, text, fg=WHITE, ink=None):
    w, h = 320, 96
    base, dark, _ = color
    body = button_body(w, h, color)
    body += place(icon, 58, (h - LIP) / 2, 60)
    body += label(text, 188, (h - LIP) / 2, 36, fg, ink or dark, 6, max_w=200)
    return doc(w, h, body)


def status(color, icon, text):
    w, h = 164, 60
    base, dark, _ = ui.hue(color)
    body = rect(STROKE / 2, STROKE / 2, w - STROKE, h - STROKE, 28, fill=base, stroke=dark, stroke_width=STROKE)
    body += ui.circle(30, 30, 22, fill=WHITE, stroke=dark, stroke_width=3) + place(icon, 30, 30, 32)
    body += label(text, 108, 30, 28, WHITE, dark, 6, max_w=96)
    return doc(w, h, body)


def video_button(icon):
    return round_button(96, "dark", icon, icon_k=0.5)


def build(root):
    def put(name, svg, sl=None):
        write(root, "button", name, svg, sl)

    S = button_slice()
    for color in ("blue", "yellow"):
        put(f"Upgrade-{color}", button(BW, BH, color, ui.i_up(), "升级"))
        put(f"buy-{color}", button(BW, BH, color, ui.i_coin(), "购买"))
        put(f"capture-{color}", button(BW, BH, color, ui.i_net(), "捕捉"))
        put(f"capture-again-{color}", button(BW, BH, color, ui.i_net(), "再次捕捉", 36))
        put(f"gardon-{color}", button(BW, BH, color, ui.i_house(), "家园"))
    for color in ("green", "yellow"):
        put(f"shop-{color}", button(BW, BH, color, ui.i_basket(), "商城"))
    put("battle-yellow", button(BW, BH, "yellow", ui.i_swords(), "对战"))
    put("cancel-brown", button(BW, BH, "brown", None, "取消", 44))
    put("cancel", button(BW, BH, "gray", None, "取消", 44))
    put("yellow-battle-text", button(BW, BH, "yellow", None, "对战", 48))
    put("yes-button-text", button(BW, BH, "green", None, "确定", 48))
    put("my_grade", button(BW, BH, "blue", ui.i_cap(), "我的年级", 34))
    put("invite-download", button(280, BH, "green", ui.i_upload(), "邀请下载", 36))
    put("combomode", button(BW, BH, "purple", ui.i_cards(), "组合模式", 34))

    put("adventure", tile("green", ui.i_compass(), "冒险"))
    put("battle", tile("red", ui.i_swords(), "对战"))

    put("apple", login(("#2B2F36", "#111316", "#5A606A"), ui.i_apple(), "Apple登录"))
    put("apple-normal", login(("#FFFFFF", "#9AA3AE", "#FFFFFF"), ui.i_apple("#2B2F36", "#2B2F36"), "Apple登录",
                              "#2B2F36", "#FFFFFF"))
    put("qq", login(ui.hue("blue"), ui.i_penguin(), "QQ登录"))
    put("wechat", login(ui.hue("green"), ui.i_chat(), "微信登录"))

    put("back-button", round_button(96, "blue", ui.i_back()))
    put("close", round_button(96, "red", ui.i_cross()))
    put("choose", round_button(96, "green", ui.i_check()))
    put("edit", round_button(96, "blue", ui.i_pencil()))
    put("exit", round_button(96, "red", ui.i_exit()))
    put("friend", round_button(96, "blue", ui.i_people()))
    put("hint-button", round_button(96, "yellow", ui.i_bulb()))
    put("upload", round_button(96, "green", ui.i_upload()))
    put("level", round_button(96, "purple", ui.i_shield(), icon_k=0.66))
    put("right-big", round_button(128, "green", ui.i_check()))
    put("right-small", round_button(96, "green", ui.i_check()))
    put("wrong-small", round_button(96, "red", ui.i_cross()))
    put("star", doc(96, 96, place(ui.i_star(), 48, 48, 92)))
    put("star2", doc(96, 96, place(ui.i_star("#FF9F43"), 48, 48, 92) +
                     place(ui.i_star("#FFE066", "none"), 48, 49, 44)))

    put("play-64", video_button(ui.i_play()))
    put("pause-64", video_button(ui.i_pause()))
    put("stop-64", video_button(ui.i_stop()))
    put("fullscreen-10-64", video_button(ui.i_fullscreen()))

    put("friend-status-online", status("green", ui.i_people(), "在线"))
    put("friend-status-offline", status("gray", ui.i_moon(), "离线"))
    put("friend-status-ingame", status("orange", ui.i_gamepad(), "游戏中"))

    put("blue-bg", blank(BW, BH, "blue"), S)
    put("blue-bg2", blank(BW, BH, ("#7CC8FA", "#2F8BD6", "#D6F0FF")), S)
    put("red-bg", blank(BW, BH, "red"), S)
    put("button-bg-yellow2", blank(BW, BH, ("#FFB22E", "#D07A00", "#FFE6B0")), S)
    put("yellow-bg", blank(BW, BH, "yellow"), S)
    put("yellow-bg2", blank(BW, BH, ("#FFB22E", "#D07A00", "#FFE6B0")), S)
    put("yellow-bg3", blank(BW, BH, ("#FFE066", "#D9A400", "#FFF6C8")), S)
    put("yellow-flat-bg", blank(BW, BH, "yellow", lip=0), button_slice(lip=0))
    put("yellow-flat-bg2", blank(BW, BH, ("#FFE066", "#D9A400", "#FFF6C8"), lip=0, gloss=False), button_slice(lip=0))
    ch = (RADIUS + 18, RADIUS + LIP + 18, RADIUS + 18, RADIUS + 18)
    put("yellow-bg-choose", chosen(BW + 20, BH + 20, "yellow"), ch)
    put("green-bg-choose", chosen(BW + 20, BH + 20, "green"), ch)
