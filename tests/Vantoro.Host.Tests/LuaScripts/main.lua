-- Entry script of the Lua host tests: main records that it ran, the looper steps count frames.
started = 0
updates, lateUpdates, fixedUpdates = 0, 0, 0

function main()
  started = started + 1
end

function Update(dt) updates = updates + 1 end
function LateUpdate(dt) lateUpdates = lateUpdates + 1 end
function FixedUpdate(dt) fixedUpdates = fixedUpdates + 1 end
