#!/usr/bin/env python3
"""A loopback stand-in for the game server that answers with a scene's scripted events, for screenshots.
usage: scripted-server.py PORT SCENE   (batch k goes out with the first answer after its time since the first request)"""
import json, sys, time, http.server, os, threading

port, scene = int(sys.argv[1]), sys.argv[2]

def ev(name, **data): return {"event1": name, "data": data}
def player(first, last="Х"): return {"first_name": first, "last_name": last, "photo_50": ""}

prefix = [
    ev("selectorEnteredP", sessionId="s1", playerId="p1", gameId="", player=player("Оля", "Петрова"), glass=1000, played=3, players=17),
    ev("gameEnteredP", sessionId="s1", playerId="p1", game=9, player=player("Оля", "Петрова"), glass=1000, played=3, stake=100, variant=1),
] + [ev("spotSeizedG", number=n, glass=g, played=7, player=player(nm))
     for n, nm, g in [(1, "Аркадий Длинноимённый-Засидевшийся", 840), (2, "Вера", 1210), (3, "Оля", 1000), (4, "Пётр", 650)]] + [
    ev("spotSeizedP", number=3, spot=3),
    ev("gameStartedS"), ev("gameStartedG", total1=3, total2=5),
]
own = 3
hand = [1, 4, 9, 12, 17, 22, 27, 30]
deal = [ev("cardGivenP", number=i + 1, deck=d, card=100 + d) for i, d in enumerate(hand)]
def moved(pos, spot, deck): return ev("cardMovedG", position=pos, spot=spot, deck=deck)
def turn(playable):
    return [ev("moveDefinedG", spot=own, time=30), ev("moveDefinedP", spot=own)] + [
        ev("putCardAbilityP" if i + 1 in playable else "notPutCardAbilityP", number=i + 1) for i in range(8)]

def result(score1, score2, total1, total2):
    return ev("roundScoredG", player1=player("Аркадий"), player2=player("Оля"), player3=player("Вера"), player4=player("Пётр"),
              score1=score1, score2=score2, total1=total1, total2=total2)

batches = {
    "turn": [(0, prefix + deal), (1.0, [moved(1, 1, 5), moved(2, 2, 13)] + turn({2, 5, 7}))],
    "flight": [(0, prefix + deal), (1.0, [moved(1, 1, 5), moved(2, 2, 13)]), (float(os.environ.get("AT", "3")), [moved(3, 4, 20)])],
    "lasttrick": [(0, prefix + deal), (1.0, [moved(1, 1, 5), moved(2, 2, 13), moved(3, own, 9), moved(4, 4, 20),
                                              ev("trickScoredG", spot=2, mount=1, number=1)]),
                  (2.5, [moved(1, 2, 6), ev("moveDefinedG", spot=4, time=30)])],
    "gameover": [(0, prefix + deal), (1.0, [ev("roundLostG", total1=12, total2=7),
                                            ev("stakeWonG", spot=1, glass=940), ev("stakeWonG", spot=3, glass=1100),
                                            ev("stakeLostG", spot=2, glass=1110), ev("stakeLostG", spot=4, glass=550),
                                            ev("stakeWonP", glass=1100), ev("gameCompletedG"), ev("gameCompletedS")])],
    "questionover": [(0, prefix + deal), (1.0, [result(85, 35, 2, 0), ev("roundLostG", total1=5, total2=5),
                                                ev("roundStartedG", spot=2, time=20), ev("shiftGivenG", spot=own, time=20),
                                                ev("shiftDeckAbilityP")])],
    "refusal": [(0, prefix + deal), (1.0, [ev("roundStartedG", spot=2, time=20), ev("shiftGivenG", spot=own, time=20),
                                           ev("applicationMistakenP", error="Сейчас это сделать нельзя."), ev("shiftDeckAbilityP")])],
    "gameoverround": [(0, prefix + deal), (1.0, [result(85, 35, 2, 0), ev("roundLostG", total1=13, total2=9),
                                                 ev("stakeWonG", spot=1, glass=940), ev("stakeWonG", spot=3, glass=1100),
                                                 ev("stakeLostG", spot=2, glass=1110), ev("stakeLostG", spot=4, glass=550),
                                                 ev("stakeWonP", glass=1100), ev("gameCompletedG"), ev("gameCompletedS")])],
    "exchange": [(0, prefix + deal), (1.0, [ev("moveDefinedG", spot=own, time=30),
                                            ev("exchangeOutP", spot=1, cards=[{"card": 100 + d, "number": i + 1, "deck": d} for i, d in enumerate(hand) if i % 2 == 0])]),
                 (4.0, [ev("moveTimedG", spot=own, time=22), ev("exchangeInG", exchangeSpot=1, spot=own),
                        ev("cardGivenP", number=3, deck=2, card=102)])],
    "trumprefused": [(0, prefix + deal), (1.0, [ev("singleTrumpGivenP", deck=9, card=109, number=3)]),
                     (3.5, [ev("applicationMistakenP", error="Сейчас это сделать нельзя.")])],
    "resultdeal": [(0, prefix + deal), (1.0, [result(85, 35, 2, 0), ev("roundLostG", total1=5, total2=5), ev("roundStartedG", spot=2, time=20)]),
                   (3.0, [ev("cardsGivenG")] + [ev("cardGivenP", number=i + 1, deck=d, card=100 + d) for i, d in enumerate([2, 6, 10, 14, 18, 21, 26, 31])])],
    "pending": [(0, prefix + deal), (1.0, [moved(1, 1, 5), moved(2, 2, 13)] + turn({2, 5, 7}))],
    "giveup": [(0, prefix + deal), (1.0, [moved(1, 1, 5)] + turn({1, 2, 3}))],
    "lobby": [(0, prefix[:1])],
    "waiting": [(0, prefix + deal)],
    "offline": [(0, prefix + deal), (1.0, [moved(1, 1, 5), moved(2, 2, 13), ev("moveDefinedG", spot=4, time=30)])],
}[scene]
offline_after = 2.0 if scene == "offline" else None
start = None
served = 0
lock = threading.Lock()

class H(http.server.BaseHTTPRequestHandler):
    def log_message(self, *a): pass
    def do_GET(self):
        global start, served
        with lock:
            now = time.monotonic()
            if start is None: start = now
            if offline_after is not None and now - start > offline_after:
                self.send_response(503); self.end_headers(); return
            out = []
            while served < len(batches) and now - start >= batches[served][0]:
                out += batches[served][1]; served += 1
                if served == len(batches) and os.environ.get("SNAP"):
                    import subprocess
                    subprocess.Popen(["sh", "-c", "sleep " + os.environ.get("SNAP_DELAY", "0.1") + "; import -window root " + os.environ["SNAP"]])
        body = json.dumps(out, ensure_ascii=False).encode()
        self.send_response(200)
        self.send_header("Content-Type", "application/json; charset=utf-8")
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)

http.server.ThreadingHTTPServer(("127.0.0.1", port), H).serve_forever()
