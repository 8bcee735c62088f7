-- One ball thrown on a parabola at a point of the ground: dots preview the flight while the player
-- aims, the ground checker tells when the ball is down, a ball that comes down off the island is
-- lost and sinks, and one that lands on it rolls on a little, braking, kept on the island, until the
-- stop checker says it is at rest. The speed it rolls with comes from its recent flight speed.
local V = CS.System.Numerics.Vector3
local GameTime = CS.engine.GameTime
local Physics = CS.engine.Physics
local ColorF = CS.engine.ColorF
local Tweens = CS.engine.Tweens
local Timer = CS.ostrum.Timer
local ParapolaLauncher = CS.ostrum.ParapolaLauncher

local Throw = {}

-- Scene objects on this layer are the ground that aiming and landing look for.
Throw.GROUND_LAYER = 8
local GROUND_MASK = 1 << Throw.GROUND_LAYER
local ANGLE = 55
local GRAVITY = -9.8
local RADIUS = 0.25
local DOTS = 24
local DOT_COLOR = ColorF(1, 0.85, 0.2, 1)
local REST_DISTANCE = 0.01
local REST_INTERVAL = 0.4
local SPEED_WINDOW = 0.2
local ROLL_SHARE = 0.3
local LOST_DELAY = 1.2
local REST_DELAY = 0.5

local function Str(v) return ParapolaLauncher.Vector3ToStr(v) end

-- Where the ball's centre is when it lies on a ground point.
local function OnGround(point) return V(point.X, point.Y + RADIUS, point.Z) end

local function Later(t, seconds, fn)
  Timer.Cancel(t.timer)
  t.timer = Timer.Register(seconds, fn, nil, false, false)
end

-- Back at the start, still, ready for the next throw.
function Throw.Reset(t)
  Timer.Cancel(t.timer)
  t.timer = nil
  t.launcher:Stop()
  t.ground:Stop()
  t.rest:StopCheck()
  t.keeper:SetPolygon(nil)
  t.ball.transform.position = t.start
  t.ball.transform.localScale = t.scale
  t.state = 'ready'
  if t.onReady then t.onReady(t) end
end

local function Lost(t, pos)
  t.state = 'lost'
  print('ball lost')
  Tweens.Move(t.ball.transform, V(pos.X, pos.Y - 1, pos.Z), 0.8)
  Later(t, LOST_DELAY, function() Throw.Reset(t) end)
end

local function Landed(t)
  local pos = t.ball.transform.position
  t.launcher:Stop()
  print('ball landed at ' .. Str(pos))
  local inside = t.area:Contains(pos)
  if t.onLanded then t.onLanded(t, pos, inside) end
  if not inside then return Lost(t, pos) end
  -- A braking roll along the throw, as fast as a share of the flight's last moments.
  local speed = t.speed:CalcRecentSpeed() * ROLL_SHARE
  t.roll:Set(speed, speed * 0.4)
  t.landing = pos
  t.rollStart = GameTime.time
  t.keeper:SetPolygon(t.area)
  t.rest:StartCheck(t.ball, REST_DISTANCE, REST_INTERVAL)
  t.state = 'rolling'
end

local function Rested(t)
  t.state = 'rest'
  print('ball at rest at ' .. Str(t.ball.transform.position))
  if t.onRest then t.onRest(t) end
  Later(t, REST_DELAY, function() Throw.Reset(t) end)
end

-- ball: the ball object (with its launcher and area keeper); start: where throws start from;
-- area: the island's polygon.
function Throw.New(ball, start, area)
  local t = { ball = ball, start = start, area = area, scale = ball.transform.localScale }
  t.launcher = ball:GetComponent(typeof(ParapolaLauncher))
  t.keeper = ball:GetComponent(typeof(CS.ostrum.InPolygonConstainter))
  t.calc = CS.ostrum.ParapolaCalc(GRAVITY)
  t.ground = CS.ostrum.OnGroundChecker()
  t.ground.onGround = function() Landed(t) end
  t.rest = CS.ostrum.StopChecker()
  t.rest.onStop = function() Rested(t) end
  t.speed = CS.ostrum.RecentSpeedAnalyser(SPEED_WINDOW)
  t.roll = CS.ostrum.LineMovement()
  Throw.Reset(t)
  return t
end

-- The ground point under a screen point (pixels, y down) seen by the camera, or nil off the ground.
function Throw.GroundUnder(camera, screen)
  local origin = camera.transform.position
  local far = camera:ScreenToWorldPoint(V(screen.X, screen.Y, 100))
  local ok, hit = Physics.Raycast(origin, V.Subtract(far, origin), 200, GROUND_MASK)
  if not ok then return nil end
  return hit.point
end

-- Dots along the flight a throw at this ground point would take.
function Throw.Preview(t, aim)
  t.calc:Launch(t.ball.transform.position, OnGround(aim), ANGLE)
  t.calc:DrawFlight(DOTS, 0.07, DOT_COLOR)
end

function Throw.Launch(t, aim)
  if t.state ~= 'ready' then return end
  t.state = 'flying'
  t.speed:Clear()
  local way = V(aim.X - t.start.X, 0, aim.Z - t.start.Z)
  -- Straight down at the start has no way to roll: it rolls away from the player.
  t.dir = way:Length() > 0.001 and V.Normalize(way) or V(0, 0, -1)
  t.launcher:Launch(OnGround(aim), ANGLE, GRAVITY, 0)
  -- Just above the ground is down: the launcher lays the ball on its target as the flight ends.
  t.ground:StartCheck(0.1, t.ball, GROUND_MASK, RADIUS + 0.001, 0.02)
  print('ball thrown at ' .. Str(aim))
end

function Throw.Tick(t)
  if t.state == 'flying' then
    t.speed:SaveStepInfo(t.ball.transform.position, GameTime.time)
    t.ground:Tick()
  elseif t.state == 'rolling' then
    -- Where the area keeper left it last frame counts, so a ball held at the shore comes to rest too.
    t.rest:Tick()
    if t.state ~= 'rolling' then return end
    local d = t.roll:GetPos(GameTime.time - t.rollStart, true)
    t.ball.transform.position = V.Add(t.landing, V.Multiply(t.dir, d))
  end
end

function Throw.Release(t)
  Timer.Cancel(t.timer)
  t.timer = nil
  Tweens.Kill(t.ball.transform, false)
end

return Throw
