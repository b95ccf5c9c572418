#!/usr/bin/env python3
"""Writes content/scenes/tournament.json: the title screen with the leaderboard widget and the full leaderboard menu.

The leaderboard has many near-identical rows; writing them from one description keeps the scene consistent when a row
changes. Run from the repository root: python3 tools/make_tournament_scene.py
"""
import json
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "content" / "scenes" / "tournament.json"
WHITE = "#FFFFFF"


def rect(anchor_min=(0.5, 0.5), anchor_max=None, pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    return {"anchorMin": list(anchor_min), "anchorMax": list(anchor_max or anchor_min), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def stretch(inset=0, top=None, bottom=None):
    t = inset if top is None else top
    b = inset if bottom is None else bottom
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [0, (b - t) / 2], "sizeDelta": [-2 * inset, -(t + b)]}


def label(name, r, text="", size=20, colour=WHITE, align="MiddleCenter", key=None, active=True, rich=True, style=None):
    fields = {"Text": text, "FontSize": size, "Color": colour, "Alignment": align, "RichText": rich}
    if style:
        fields["FontStyle"] = style
    components = [{"type": "TextLabel", "fields": fields}]
    if key:
        components.append({"type": "LocalizedText", "fields": {"Key": key}})
    obj = {"name": name, "rect": r, "components": components}
    if not active:
        obj["active"] = False
    return obj


# Panels and rows keep their corners at any size; the pill buttons are drawn at their own proportions instead.
SLICES = {"sprites/panel.png": 30, "sprites/row.png": 14, "sprites/tab_active.png": 24, "sprites/tab_inactive.png": 24}


def image(name, r, sprite=None, colour=WHITE, children=None, extra=None, active=True, blocks=True):
    fields = {"Color": colour, "RaycastTarget": blocks}
    if sprite:
        fields["Sprite"] = sprite
        if sprite in SLICES:
            fields["SliceBorder"] = SLICES[sprite]
    obj = {"name": name, "rect": r, "components": [{"type": "Image", "fields": fields}] + (extra or [])}
    if children:
        obj["children"] = children
    if not active:
        obj["active"] = False
    return obj


def call(target, component, method, argument=None):
    c = {"Target": target, "Component": component, "Method": method}
    if argument is not None:
        c["Argument"] = argument
    return c


def button(name, r, sprite, calls, caption=None, key=None, caption_size=20, children=None, active=True):
    kids = list(children or [])
    if caption is not None or key:
        kids.append(label("Caption", stretch(), caption or "", caption_size, key=key, rich=False))
    obj = image(name, r, sprite, extra=[{"type": "Button", "fields": {"OnClick": calls}}], children=kids, active=active)
    return obj


def row(name, path, width, height, font, active=True):
    """A leaderboard row: rank, flag, name, premium badge and score, wired to its TournamentEntry."""
    rank_w, flag_w, name_w, score_w = 56, 32, width - 56 - 32 - 16 - 28 - 96, 90
    left = lambda x, w, h: rect((0, 0.5), (0, 0.5), (0, 0.5), (x, 0), (w, h))
    obj = image(name, rect(size=(width, height)), "sprites/row.png", blocks=False, children=[
        label("Rank", left(4, rank_w, height), "", font, align="MiddleRight", rich=False),
        image("Flag", left(rank_w + 10, flag_w, flag_w * 0.75), colour="#FFFFFF", blocks=False),
        label("Name", left(rank_w + flag_w + 16, name_w, height), "", font, align="MiddleLeft", rich=False),
        image("Premium", left(rank_w + flag_w + 20 + name_w, 22, 22), "sprites/premium.png", blocks=False),
        label("Score", rect((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (score_w, height)), "", font, align="MiddleRight", rich=False),
    ], extra=[{"type": "TournamentEntry", "fields": {
        "RankLabel": f"#{path}/{name}/Rank", "NameLabel": f"#{path}/{name}/Name", "ScoreLabel": f"#{path}/{name}/Score",
        "CountryFlag": f"#{path}/{name}/Flag", "PremiumIcon": f"#{path}/{name}/Premium"}}], active=active)
    return obj


def entries(name, path, pos, rows, width, player_row, active=True, pivot=(0.5, 1)):
    children = [row(f"Row{i + 1}", f"{path}/{name}", width, 26, 17) for i in range(rows)]
    if player_row:
        children.append(image("Separator", rect(size=(width, 10)), colour="#FFFFFF40", blocks=False))
        children.append(row("Me", f"{path}/{name}", width, 26, 17))
    anchor = (0.5, 0.5) if pivot == (0.5, 0.5) else (0.5, 1)
    obj = {"name": name, "rect": rect(anchor, anchor, pivot, pos, (width, (rows + 2) * 28)),
           "components": [{"type": "VerticalLayout", "fields": {"Spacing": 2, "ChildAlignment": "UpperCenter", "ControlChildWidth": True}}],
           "children": children}
    if not active:
        obj["active"] = False
    return obj


def widget():
    path = "Canvas/Widget"
    rows = [row(n, path, 440, 34, 19) for n in ("BeforeMe", "Me", "AfterMe")]
    for r, y in zip(rows, (44, 6, -32)):
        r["rect"]["anchoredPosition"] = [0, y]
    return image("Widget", rect(pos=(0, 10), size=(480, 250)), "sprites/panel.png", extra=[
        {"type": "Button", "fields": {"OnClick": [call(f"#{path}", "TournamentSnippet", "ShowFullTournamentMenu")]}},
        {"type": "TournamentSnippet", "fields": {
            "LoadingLabel": f"#{path}/Loading", "NotRankedLabel": f"#{path}/NotRanked", "ClickToSeeMoreLabel": f"#{path}/ClickToSeeMore",
            "BeforeMeEntry": f"#{path}/BeforeMe", "MeEntry": f"#{path}/Me", "AfterMeEntry": f"#{path}/AfterMe"}},
    ], children=[
        label("Heading", rect((0.5, 1), (0.5, 1), (0.5, 1), (0, -12), (440, 34)), "", 24, "#FFD166", key="WeeklyTournament", style="Bold"),
        *rows,
        label("Loading", rect(pos=(0, 0), size=(440, 40)), "", 22, "#D8D0F0", key="Loading"),
        label("NotRanked", rect(pos=(0, 0), size=(440, 60)), "", 20, "#D8D0F0", key="NotRanked"),
        label("ClickToSeeMore", rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (440, 30)), "", 18, "#B8AEE0", key="ClickToSeeMore"),
    ])


def menu():
    m = "MenuCanvas/Menu"
    c = f"{m}/Content"
    fields = {
        "NameLabel": f"#{c}/PlayerData/NameLabel", "PremiumIcon": f"#{c}/PlayerData/PremiumIcon", "CountryFlag": f"#{c}/PlayerData/CountryFlag",
        "ResetTimeLabel": f"#{c}/TimeLabels/ResetTime", "Content": f"#{c}", "LastWeekBox": f"#{c}/ThisWeekTab/LastWeekBox",
        "TimeLabels": f"#{c}/TimeLabels", "AllTimeEntries": f"#{c}/AllTimeTab/AllTimeEntries", "ThisWeekEntries": f"#{c}/ThisWeekTab/ThisWeekEntries",
        "PreviousWeekEntries": f"#{c}/ThisWeekTab/LastWeekBox/PreviousWeekEntries", "AllTimeLoadingLabel": f"#{c}/AllTimeTab/AllTimeLoading",
        "ThisWeekLoadingLabel": f"#{c}/ThisWeekTab/ThisWeekLoading", "ThisWeekNoPlayersLabel": f"#{c}/ThisWeekTab/ThisWeekNoPlayers",
        "PreviousWeekLoadingLabel": f"#{c}/ThisWeekTab/LastWeekBox/PreviousWeekLoading",
        "PreviousWeekNoPlayersLabel": f"#{c}/ThisWeekTab/LastWeekBox/PreviousWeekNoPlayers",
        "ThisWeekTab": f"#{c}/ThisWeekTab", "AllTimeTab": f"#{c}/AllTimeTab", "PlayerData": f"#{c}/PlayerData",
        "ThisWeekTabButton": f"#{c}/Tabs/ThisWeekTabButton", "AllTimeTabButton": f"#{c}/Tabs/AllTimeTabButton",
        "HackerMenuButton": f"#{c}/HackerMenuButton", "HackerMenu": f"#{m}/HackerMenu",
        "HackerLabel1": f"#{m}/HackerMenu/HackerButton1/Caption", "HackerLabel2": f"#{m}/HackerMenu/HackerButton2/Caption",
        "HackerLabel3": f"#{m}/HackerMenu/HackerButton3/Caption", "HackerLabel4": f"#{m}/HackerMenu/HackerButton4/Caption",
        "HackerButton1": f"#{m}/HackerMenu/HackerButton1", "HackerButton2": f"#{m}/HackerMenu/HackerButton2",
    }
    target = f"#{m}"
    top = lambda y, w, h, x=0: rect((0.5, 1), (0.5, 1), (0.5, 1), (x, y), (w, h))
    # Content, the countdown, this week's list and the last-week box are placed from the centres of their parents, so
    # the menu's tall-screen placements (Content up 100, countdown at 390, list at -350, box at -50) keep them apart.
    centre = lambda x, y, w, h: rect(pos=(x, y), size=(w, h))
    content = image("Content", centre(0, 0, 516, 936), "sprites/panel.png", children=[
        {"name": "PlayerData", "rect": top(-20, 500, 48), "children": [
            image("CountryFlag", rect((0, 0.5), (0, 0.5), (0, 0.5), (10, 0), (44, 33)), blocks=False,
                  extra=[{"type": "Button", "fields": {"OnClick": [call(target, "TournamentMenu", "UpdateFlag")]}}]),
            image("PremiumIcon", rect((0, 0.5), (0, 0.5), (0, 0.5), (60, 0), (30, 30)), "sprites/premium.png", blocks=False),
            label("NameLabel", rect((0, 0.5), (0, 0.5), (0, 0.5), (98, 0), (352, 44)), "", 18, align="MiddleLeft"),
            {"name": "EditName", "rect": rect((0, 0.5), (0, 0.5), (0, 0.5), (98, 0), (352, 44)),
             "components": [{"type": "Button", "fields": {"OnClick": [call(target, "TournamentMenu", "EditName")]}}]},
        ]},
        button("CloseButton", rect((1, 1), (1, 1), (1, 1), (-10, -22), (48, 36)), "sprites/button_coral.png",
               [call(target, "TournamentMenu", "CloseMenu")], caption="✕", caption_size=20),
        {"name": "TimeLabels", "rect": centre(0, 375, 500, 30), "children": [
            label("ResetsIn", rect((0, 0.5), (0.5, 0.5), (0, 0.5), (10, 0), (-10, 30)), "", 18, "#B8AEE0", align="MiddleRight", key="ResetsIn"),
            label("ResetTime", rect((0.5, 0.5), (1, 0.5), (0, 0.5), (10, 0), (-10, 30)), "", 18, "#FFD166", align="MiddleLeft", rich=False),
        ]},
        {"name": "Tabs", "rect": top(-116, 500, 46), "children": [
            button("ThisWeekTabButton", rect(pos=(-122, 0), size=(236, 44)), "sprites/tab_active.png",
                   [call(target, "TournamentMenu", "ShowThisWeekTab")], key="ThisWeek"),
            button("AllTimeTabButton", rect(pos=(122, 0), size=(236, 44)), "sprites/tab_inactive.png",
                   [call(target, "TournamentMenu", "ShowAllTimeTab")], key="AllTime"),
        ]},
        {"name": "ThisWeekTab", "rect": rect((0.5, 1), (0.5, 1), (0.5, 0.5), (0, -188), (516, 0)), "children": [
            entries("ThisWeekEntries", f"{c}/ThisWeekTab", (0, -168), 10, 480, True, pivot=(0.5, 0.5)),
            label("ThisWeekLoading", centre(0, -60, 480, 40), "", 20, "#D8D0F0", key="Loading"),
            label("ThisWeekNoPlayers", centre(0, -60, 480, 40), "", 20, "#D8D0F0", key="NoPlayers", active=False),
            {"name": "LastWeekBox", "rect": centre(0, -672, 490, 140),
             "components": [{"type": "Image", "fields": {"Color": "#FFFFFF14", "RaycastTarget": False}}], "children": [
                label("LastWeekTitle", top(-4, 480, 28), "", 19, "#FFD166", key="LastWeek", style="Bold"),
                entries("PreviousWeekEntries", f"{c}/ThisWeekTab/LastWeekBox", (0, -34), 3, 470, False),
                label("PreviousWeekLoading", top(-70, 470, 30), "", 18, "#D8D0F0", key="Loading"),
                label("PreviousWeekNoPlayers", top(-70, 470, 30), "", 18, "#D8D0F0", key="NoPlayers", active=False),
            ]},
        ]},
        {"name": "AllTimeTab", "rect": stretch(0, top=172, bottom=10), "active": False, "children": [
            entries("AllTimeEntries", f"{c}/AllTimeTab", (0, 0), 10, 480, True),
            label("AllTimeLoading", top(-60, 480, 40), "", 20, "#D8D0F0", key="Loading"),
        ]},
        button("HackerMenuButton", rect((0, 0), (0, 0), (0, 0), (8, 8), (44, 28)), "sprites/button_gold.png",
               [call(target, "TournamentMenu", "ShowHackerMenu")], caption="dbg", caption_size=14),
    ])
    hacker_buttons = [
        button(f"HackerButton{i}", rect(pos=(0, 110 - 62 * (i - 1)), size=(380, 54)), "sprites/button_teal.png",
               [call(target, "TournamentMenu", method)], caption="", caption_size=16)
        for i, method in enumerate(["MarkTopWeeklyHacker", "MarkTopAllTimeHacker", "MarkMeHacker", "MarkMeNotHacker"], start=1)
    ]
    hacker = image("HackerMenu", rect(size=(420, 340)), "sprites/panel.png", active=False, children=hacker_buttons + [
        button("CloseHacker", rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 10), (140, 36)), "sprites/button_coral.png",
               [call(target, "TournamentMenu", "CloseHackerMenu")], key="Close", caption_size=16)])
    # The menu matches the width, so a taller screen gives it room below instead of shrinking it.
    return {"name": "MenuCanvas", "rect": True, "components": [
                {"type": "Canvas", "fields": {"SortingOrder": 10}},
                {"type": "CanvasScaler", "fields": {"ReferenceResolution": [540, 960], "MatchWidthOrHeight": 0}}],
            "children": [{"name": "Menu", "rect": stretch(), "components": [{"type": "TournamentMenu", "fields": fields}],
                          "children": [image("Shade", stretch(), colour="#0A0814D0"), content, hacker]}]}


# The maker's other games: the default list the panel draws from until the remote configuration and all its icons are in.
PROMOTED = [("Pebble Pop", 50, "pebble", "pebble-pop"), ("Kite Garden", 30, "kite", "kite-garden"),
            ("Sunny Sprout", 20, "sprout", "sunny-sprout")]


def xsell():
    def apps(store):
        return [{"Name": name, "Probability": weight, "Icon": f"promotion/icons/{icon}.png",
                 "IconLink": f"icons/{icon}.png", "AppLink": f"https://apps.marbloom.example/{store}/{slug}"}
                for name, weight, icon, slug in PROMOTED]
    return {"name": "XSell", "components": [{"type": "XSellManager", "fields": {"DefaultXsellInfo": {
        "Name": "Marbloom cross-promotion", "IosApps": apps("ios"), "AndroidApps": apps("android")}}}]}


def more_games():
    """A compact panel under the leaderboard widget: one drawn game with its icon and name, opened by a tap. Every few
    seconds it draws again, so once the remote list is in, its games show too."""
    path = "Canvas/MoreGames"
    left = lambda x, y, w, h: rect((0, 0.5), (0, 0.5), (0, 0.5), (x, y), (w, h))
    graph = {
        "variables": {"XSellAppName": {"type": "string"}, "XSellAppLink": {"type": "string"}, "XSellAppIcon": {"type": "sprite"}},
        "events": ["TAP"],
        "states": [
            {"name": "Draw", "actions": [
                {"type": "GetXSellApp", "XSellAppName": {"var": "XSellAppName"}, "XSellAppLink": {"var": "XSellAppLink"},
                 "XSellAppIcon": {"var": "XSellAppIcon"}},
                {"type": "SetLabelText", "target": f"#{path}/Name", "text": {"var": "XSellAppName"}},
                {"type": "SetImageSprite", "target": f"#{path}/Icon", "sprite": {"var": "XSellAppIcon"}}],
             "transitions": {"FINISHED": "Show"}},
            {"name": "Show", "actions": [{"type": "Wait", "time": 6}], "transitions": {"FINISHED": "Draw"}},
            {"name": "Open", "actions": [{"type": "OpenUrl", "url": {"var": "XSellAppLink"}}], "transitions": {"FINISHED": "Show"}},
        ],
        "globalTransitions": {"TAP": "Open"},
        "start": "Draw",
    }
    return image("MoreGames", rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 140), (440, 104)), "sprites/panel.png", extra=[
        {"type": "Button", "fields": {"OnClick": [call("#Sounds", "SoundManager", "Play", "ButtonClick"),
                                                  call(f"#{path}", "StateMachine", "SendEvent", "TAP")]}},
        {"type": "StateMachine", "fields": {"MachineName": "More games", "Graph": graph}},
    ], children=[
        image("IconShadow", left(18, -3, 76, 76), "sprites/row.png", colour="#00000060", blocks=False),
        image("Icon", left(16, 0, 76, 76), colour="#FFFFFF", blocks=False, extra=None),
        label("Caption", left(110, 18, 200, 24), "", 15, "#FFD166", align="MiddleLeft", key="MoreGames", rich=False, style="Bold"),
        label("Name", left(110, -10, 200, 34), "", 24, align="MiddleLeft", rich=False, style="Bold"),
        image("Play", rect((1, 0.5), (1, 0.5), (1, 0.5), (-16, 0), (104, 46)), "sprites/button_teal.png", blocks=False, children=[
            label("Caption", stretch(), "", 19, key="PlayGame", rich=False, style="Bold")]),
    ])


def demo_round():
    """Until the puzzle is playable, a graph plays a round: it stores a score as a finished game would, submits it and
    opens the leaderboard with the result."""
    return {"name": "Demo Round", "components": [{"type": "StateMachine", "fields": {"MachineName": "Demo round", "Graph": {
        "variables": {"score": {"type": "int"}, "best": {"type": "int"}},
        "states": [
            {"name": "Play", "actions": [{"type": "Wait", "time": 0.2}], "transitions": {"FINISHED": "GameOver"}},
            {"name": "GameOver", "actions": [
                {"type": "RandomInt", "min": 800, "max": 3200, "storeResult": {"var": "score"}},
                {"type": "CallStaticMethod", "className": "Settings", "method": "SetWeeklyScore", "parameters": [{"var": "score"}]},
                {"type": "CallStaticMethod", "className": "Settings", "method": "SetBestScore", "parameters": [{"var": "score"}]},
                {"type": "TournamentSendScoreAction"},
                {"type": "Wait", "time": 1.5}], "transitions": {"FINISHED": "Results"}},
            {"name": "Results", "actions": [
                {"type": "CallMethod", "target": "#Canvas/Widget", "component": "TournamentSnippet", "method": "ShowFullTournamentMenu"}]}]}}}]}


def scene():
    sounds = {"type": "SoundManager", "fields": {
        "SoundsInfo": [{"Name": "Button", "AudioClip": "sounds/Button.wav", "Volume": 0.8},
                       {"Name": "ButtonClick", "AudioClip": "sounds/ButtonClick.wav", "Volume": 0.8}],
        "MusicInfo": {"Name": "Music", "AudioClip": "sounds/music_loop.wav", "Volume": 0.35}}}
    return {"objects": [
        {"name": "Startup", "components": [{"type": "StartupManager"}, {"type": "ExceptionManager"}]},
        {"name": "Localizer", "components": [{"type": "LocalizationManager"}]},
        {"name": "Sounds", "components": [sounds]},
        {"name": "Tournament", "components": [{"type": "TournamentManager"}]},
        xsell(),
        demo_round(),
        {"name": "Canvas", "tag": "MainCanvas", "layer": 5, "rect": True, "components": [
            {"type": "Canvas"}, {"type": "CanvasScaler", "fields": {"ReferenceResolution": [540, 960], "MatchWidthOrHeight": 0.5}}],
         "children": [
            image("Background", stretch(), colour="#2B2140", blocks=False),
            label("Title", rect((0, 1), (1, 1), (0.5, 1), (0, -90), (-40, 90)), "Marbloom", 64, style="Bold"),
            label("Tagline", rect((0, 1), (1, 1), (0.5, 1), (0, -180), (-40, 40)), "", 24, "#D8D0F0", key="Tagline"),
            widget(),
            more_games(),
            label("TapToPlay", rect((0, 0), (1, 0), (0.5, 0), (0, 70), (-40, 40)), "", 26, key="TapToPlay"),
        ]},
        menu(),
    ]}


def main():
    OUT.write_text(json.dumps(scene(), indent=1, ensure_ascii=False) + "\n", encoding="utf-8")


if __name__ == "__main__":
    main()
