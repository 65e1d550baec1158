"""The stunt kit's prefabs: the gear every course bus carries, the course pieces and the stunt HUD."""
import os
from stuntjson import write

LOOSE_LAYER = 5          # balls and barriers: wheels and the camera look through them


def comp(t, **kw):
    d = {"type": t}
    d.update(kw)
    return d


def obj(name, comps=(), children=(), **kw):
    d = {"name": name}
    d.update(kw)
    if comps:
        d["components"] = list(comps)
    if children:
        d["children"] = list(children)
    return d


def mesh(shape, size, color, **kw):
    return comp("MeshRenderer", shape=shape, size=list(size), color=color, **kw)


def rect(amin, amax, pos, size, **kw):
    return comp("UiRect", anchorMin=list(amin), anchorMax=list(amax), position=list(pos), size=list(size), **kw)


def gear():
    flame = lambda name, x: obj(name, [comp("ParticleBurst", count=30, lifetime=0.35, speed=3.5, particleSize=0.35,
                                            color="#FFC040", endColor="#FF3A0A00", gravity=[0, 1.5, 0], looping=True,
                                            playOnEnable=True, seed=11)], position=[x, 0.9, -5])
    return obj("StuntGear", [
        comp("StuntGear"),
        comp("BoxCollider"),
        comp("GetPoints", animscore="/StuntHud/Plus10", footballParticle="/StuntBurst"),
        comp("BreakBarriersScript"),
        comp("RigidbodyPause", car1com="./Beacon"),
        comp("StuntFinalPosition", completeText="/StuntHud/Complete"),
        comp("StuntFailFreeModeScript", failedimage="/StuntHud/Failed:UiImage"),
        # the two afterburners: the flames at the back of the bus, and the flame over the nitro button
        comp("VehicleNitro", nitrobar="/StuntHud/Nitro/Bar:UiImage", Car1AfterBurner1="./Burners",
             Car1AfterBurner2="/StuntHud/NitroFlameLayer/NitroFlame", startLook=60, EndLook=76),
    ], [
        # a stunt beacon on the roof: it spins through every jump
        obj("Beacon", [mesh("Cylinder", [0.5, 0.12, 0.5], "#303030")], [
            obj("Lamp", [mesh("Box", [0.16, 0.26, 0.44], "#FFB020", lit=False)], position=[0, 0.18, 0]),
        ], position=[0, 3, 3]),
        obj("Burners", [], [flame("BurnerL", -0.7), flame("BurnerR", 0.7)], active=False),
    ])


def hud():
    return obj("StuntHud", [comp("UiCanvas", sortOrder=-1)], [
        obj("Speedometer", [rect([0.5, 1], [0.5, 1], [0, -92], [176, 176]),
                            comp("UiImage", sprite="stunt/speedometer.png", hitTarget=False),
                            comp("SpeedMeter", busSpeedText="./Speed:UiText", needle="./Needle")], [
            obj("Needle", [rect([0.5, 0.5], [0.5, 0.5], [0, 0], [0, 0])], [
                obj("Hand", [rect([0.5, 0.5], [0.5, 0.5], [-34, 0], [70, 6]),
                             comp("UiImage", color="#FF4A30", hitTarget=False, cornerRadius=3)]),
            ]),
            obj("Hub", [rect([0.5, 0.5], [0.5, 0.5], [0, 0], [18, 18]), comp("UiImage", color="#E0E6EC", hitTarget=False, cornerRadius=9)]),
            obj("Speed", [rect([0.5, 0.5], [0.5, 0.5], [0, 42], [120, 40]), comp("UiText", text="0", fontSize=34, bold=True)]),
        ]),
        obj("Nitro", [rect([1, 1], [1, 1], [-166, -320], [20, 110]), comp("UiImage", color="#101820B0", hitTarget=False, cornerRadius=4)], [
            obj("Bar", [rect([0, 0], [1, 1], [0, 0], [-6, -6]),
                        comp("UiImage", color="#38C8FF", fillMethod="Vertical", fillAmount=0, hitTarget=False)]),
        ]),
        # over the level's nitro button: a canvas of its own drawn above the level's controls
        obj("NitroFlameLayer", [comp("UiCanvas", sortOrder=1)], [
            obj("NitroFlame", [rect([1, 1], [1, 1], [-95, -352], [104, 104]),
                               comp("UiImage", sprite="stunt/flame1.png", hitTarget=False),
                               comp("FlameAnimation", flame1="stunt/flame1.png", flame2="stunt/flame2.png",
                                    flame3="stunt/flame3.png", flame4="stunt/flame4.png")], active=False),
        ]),
        obj("Failed", [rect([0.5, 0.5], [0.5, 0.5], [0, -60], [512, 192]),
                       comp("UiImage", sprite="stunt/wipedout.png", hitTarget=False, Enabled=False)]),
        obj("Plus10", [rect([0.5, 0], [0.5, 0], [178, 190], [120, 56]),
                       comp("UiText", text="+10", fontSize=46, bold=True, color="#FFE14A")], active=False),
        obj("Complete", [rect([0.5, 0], [0.5, 0], [0, 300], [900, 90]),
                         comp("UiText", text="COURSE COMPLETE!", fontSize=64, bold=True, color="#FFE14A")], active=False),
    ])


def burst():
    return obj("StuntBurst", [comp("ParticleBurst", count=70, lifetime=1.3, speed=7, particleSize=0.9,
                                   color="#FFE14A", endColor="#FFFFFF00", gravity=[0, -4, 0], seed=5)])


def ball():
    return obj("StuntBall", [
        comp("RigidBody", mass=6, isKinematic=True, restitution=0.6, friction=0.4, drag=0.1, angularDrag=0.3),
        comp("SphereCollider", radius=0.9, layer=LOOSE_LAYER),
        comp("SphereCollider", radius=1.15, isTrigger=True),
        model("city/Football.glb", [1.5, 1.5, 1.5], [0, -0.9, 0]),
    ], tag="football")


def barrier():
    return obj("StuntBarrier", [
        comp("RigidBody", mass=45, isKinematic=True, friction=0.5, angularDrag=0.2),
        comp("BoxCollider", size=[2.2, 1.1, 0.35], center=[0, 0.55, 0], layer=LOOSE_LAYER),
        comp("BoxCollider", size=[2.6, 1.5, 1.1], center=[0, 0.6, 0], isTrigger=True),
        model("city/Barrier.glb", [0.55, 1.375, 0.58]),
    ], tag="barrier")


def model(path, size, offset=(0, 0, 0), **kw):
    return comp("MeshRenderer", shape="Model", model=path, size=list(size), offset=list(offset), color="#FFFFFF", **kw)


# the city kit's ramps as modelled (width, height, length), scaled to each of ours
KIT_RAMP, KIT_KICKER = ("city/Ramp.glb", (8, 2.68, 10)), ("city/Kicker.glb", (4, 1.2, 3))


def ramp(name, size, kit):
    path, (kw, kh, kl) = kit
    w, h, l = size
    return obj(name, [comp("MeshCollider", form="Wedge", size=list(size)),
                      model(path, [w / kw, h / kh, l / kl], [0, -h / 2, 0], isStatic=True)])


def table(name, size, color):
    return obj(name, [comp("BoxCollider", size=list(size)), mesh("Box", size, color, isStatic=True)])


def jump():
    return obj("StuntJump", [comp("BoxCollider", size=[10, 4, 1.5], isTrigger=True)], tag="stunt")


def nitro():
    return obj("StuntNitro", [
        comp("BoxCollider", size=[5, 3, 2.5], center=[0, 1.5, 0], isTrigger=True),
        mesh("Cylinder", [0.9, 1.6, 0.9], "#2A7BFF", offset=[0, 1.2, 0], lit=False),
    ], [obj("FireMobile", [comp("ParticleBurst", count=26, lifetime=0.6, speed=2.2, particleSize=0.4, color="#60C8FF",
                                 endColor="#2040FF00", gravity=[0, 3, 0], looping=True, playOnEnable=True, seed=3)],
            position=[0, 2.2, 0])], tag="nitro")


def finish():
    # The arch never moves: its thirteen boxes are baked with the course, not drawn one by one.
    post = lambda n, x: obj(n, [comp("BoxCollider", size=[0.6, 7, 0.6]), mesh("Box", [0.6, 7, 0.6], "#E8E8E8", isStatic=True)], position=[x, 3.5, 0])
    checks = [obj("Check%d" % i, [mesh("Box", [1.2, 0.6, 0.32], "#101010" if i % 2 else "#F8F8F8", isStatic=True)],
                  position=[-6 + 1.2 * i + 0.6, 6.4, 0]) for i in range(10)]
    return obj("StuntFinish", [comp("BoxCollider", size=[12, 6, 2], center=[0, 3, 0], isTrigger=True)],
               [post("PostL", -6.3), post("PostR", 6.3),
                obj("Banner", [mesh("Box", [12.6, 0.2, 0.3], "#D02020", isStatic=True)], position=[0, 7.1, 0])] + checks,
               tag="stuntfinalposition2")


PREFABS = {
    "StuntGear": (gear, "The stunt parts of a bus on a course: a child of each bus under Cars."),
    "StuntHud": (hud, "The stunt course's own display: speedometer, nitro bar and flame, failure picture, +10, banner."),
    "StuntBurst": (burst, "The burst of a football knocked loose; the score counter moves it to the ball."),
    "StuntBall": (ball, "A giant football, 1.8 m across: stands still until the bus touches it, then flies; scores 10 once."),
    "StuntBarrier": (barrier, "A barrier: stands until the bus hits it, then tips over and is loose."),
    "StuntKicker": (lambda: ramp("StuntKicker", [7, 1.1, 6], KIT_KICKER), "A low kicker: 7 m wide, 1.1 m high, 6 m long."),
    "StuntRamp": (lambda: ramp("StuntRamp", [8, 2.2, 11], KIT_RAMP), "A jump ramp: 8 m wide, 2.2 m high, 11 m long."),
    "StuntRampBig": (lambda: ramp("StuntRampBig", [9, 3.6, 17], KIT_RAMP), "A big jump ramp: 9 m wide, 3.6 m high, 17 m long."),
    "StuntTable": (lambda: table("StuntTable", [8, 2.2, 16], "#A87848"), "A table top between a ramp up and a ramp down."),
    "StuntJump": (jump, "A jump volume at a ramp's lip: slow motion and the camera pulling back, once."),
    "StuntNitro": (nitro, "A nitro pickup: fills the bar and brings the nitro button back; used up on leaving."),
    "StuntFinish": (finish, "The finish arch of a free-mode course."),
}


def write_all(out):
    for name, (make, doc) in PREFABS.items():
        write(os.path.join(out, name + ".prefab.json"), doc + "\nWritten by tools/levels/make-stunt.py: change the script, not this file.", {"root": make()})
