// Drives the host's debug adapter with the protocol's reference client. Usage: node scenarios.js SCENARIO PORT SCRIPT
// SCRIPT is the full path of the game script the host runs (see the test's fixture for its lines).
'use strict';
const assert = require('assert');
const { DebugClient } = require('@vscode/debugadapter-testsupport');

const [scenario, portText, script] = process.argv.slice(2);
const port = Number(portText);

function within(promise, what, ms = 20000) {
  let timer;
  return Promise.race([
    promise.finally(() => clearTimeout(timer)),
    new Promise((_, reject) => { timer = setTimeout(() => reject(new Error('timed out waiting for ' + what)), ms); }),
  ]);
}

async function connect() {
  const dc = new DebugClient('node', 'unused', 'vantoro');
  await dc.start(port);
  await within(dc.initializeRequest({ adapterID: 'vantoro', linesStartAt1: true, columnsStartAt1: true, pathFormat: 'path' }), 'initialize');
  await within(dc.attachRequest({}), 'attach');
  return dc;
}

async function breakpoints(dc, list) {
  const response = await within(dc.setBreakpointsRequest({ source: { path: script }, breakpoints: list }), 'setBreakpoints');
  return response.body.breakpoints;
}

// Does what should stop the game and waits for the stop (listening first: the stop may come before the answer).
async function stopAfter(dc, reason, action) {
  const stop = within(dc.waitForEvent('stopped'), 'a stop (' + reason + ')');
  await action();
  const event = await stop;
  assert.strictEqual(event.body.reason, reason);
  return event;
}

async function frames(dc) {
  return (await within(dc.stackTraceRequest({ threadId: 1 }), 'stackTrace')).body.stackFrames;
}

async function scope(dc, frameId, name) {
  const scopes = (await within(dc.scopesRequest({ frameId }), 'scopes')).body.scopes;
  const found = scopes.find(s => s.name === name);
  assert.ok(found, 'no scope ' + name);
  return variables(dc, found.variablesReference);
}

async function variables(dc, reference) {
  const list = (await within(dc.variablesRequest({ variablesReference: reference }), 'variables')).body.variables;
  return Object.fromEntries(list.map(v => [v.name, v]));
}

async function evaluate(dc, expression, frameId) {
  return (await within(dc.evaluateRequest({ expression, frameId, context: 'repl' }), 'evaluate ' + expression)).body;
}

const scenarios = {
  // A breakpoint on a line with no code moves on; the stop shows the stack, locals, upvalues, tables and host
  // objects; expressions see the frame; one that raises shows its error and the game runs on to the next hit.
  async inspect(dc) {
    const set = await breakpoints(dc, [{ line: 5 }, { line: 12 }]);
    assert.deepStrictEqual(set.map(b => [b.verified, b.line]), [[true, 5], [true, 13]]);
    assert.match(set[1].message, /line 12 has no code: moved to line 13/);
    const stop = await stopAfter(dc, 'breakpoint', () => dc.configurationDoneRequest());
    assert.deepStrictEqual(stop.body.hitBreakpointIds, [set[0].id]);
    const stack = await frames(dc);
    assert.deepStrictEqual(stack.slice(0, 2).map(f => [f.name, f.line, f.source.path]), [['add', 5, script], ['Update', 10, script]]);
    const locals = await scope(dc, stack[0].id, 'Locals');
    assert.strictEqual(locals.b.value, '1');
    const upvalues = await scope(dc, stack[1].id, 'Upvalues');
    assert.strictEqual(upvalues.counter.value, locals.a.value, 'add(counter, 1): ' + JSON.stringify(upvalues));
    assert.ok(upvalues.config.variablesReference > 0, 'a table expands');
    const config = await variables(dc, upvalues.config.variablesReference);
    assert.strictEqual(config.speed.value, '3');
    assert.strictEqual(config.name.value, '"hero"');
    const nested = await variables(dc, config.nested.variablesReference);
    assert.strictEqual(nested.deep.value, 'true');
    const updateLocals = await scope(dc, stack[1].id, 'Locals');
    assert.strictEqual(updateLocals.dt.type, 'number');
    assert.strictEqual((await evaluate(dc, 'a + b * 10', stack[0].id)).result, String(Number(locals.a.value) + 10));
    assert.strictEqual((await evaluate(dc, 'config.nested.deep', stack[1].id)).result, 'true');
    assert.strictEqual((await evaluate(dc, 'pet', stack[1].id)).result, "Dog 'Rex'");
    await assert.rejects(within(dc.evaluateRequest({ expression: 'config.missing.field', frameId: stack[1].id }), 'a failing evaluate'),
      /attempt to index field 'missing'/);
    const next = await stopAfter(dc, 'breakpoint', () => dc.continueRequest({ threadId: 1 }));
    assert.deepStrictEqual(next.body.hitBreakpointIds, [set[1].id]);
    const again = await frames(dc);
    assert.deepStrictEqual([again[0].name, again[0].line], ['Update', 13]);
    assert.strictEqual((await evaluate(dc, 'counter', again[0].id)).result, String(Number(locals.a.value) + 1));
  },

  // Step over stays in the frame, step in enters the called function, step out returns to the caller.
  async step(dc) {
    await breakpoints(dc, [{ line: 10 }]);
    await stopAfter(dc, 'breakpoint', () => dc.configurationDoneRequest());
    await breakpoints(dc, []);
    await stopAfter(dc, 'step', () => dc.stepInRequest({ threadId: 1 }));
    let stack = await frames(dc);
    assert.deepStrictEqual([stack[0].name, stack[0].line], ['add', 5]);
    await stopAfter(dc, 'step', () => dc.nextRequest({ threadId: 1 }));
    stack = await frames(dc);
    assert.deepStrictEqual([stack[0].name, stack[0].line], ['add', 6]);
    await stopAfter(dc, 'step', () => dc.stepOutRequest({ threadId: 1 }));
    stack = await frames(dc);
    assert.strictEqual(stack[0].name, 'Update');
    assert.ok(stack[0].line >= 10 && stack[0].line <= 11, 'back in the caller at line ' + stack[0].line);
    while (stack[0].line < 11) {
      await stopAfter(dc, 'step', () => dc.nextRequest({ threadId: 1 }));
      stack = await frames(dc);
    }
    assert.strictEqual(stack[0].line, 11);
    await stopAfter(dc, 'step', () => dc.nextRequest({ threadId: 1 }));
    stack = await frames(dc);
    assert.deepStrictEqual([stack[0].name, stack[0].line], ['Update', 13], 'step over a line moves to the next, not into add');
  },

  // Hit counts count only the hits whose condition held.
  async hits(dc) {
    await breakpoints(dc, [{ line: 11 }]);
    await stopAfter(dc, 'breakpoint', () => dc.configurationDoneRequest());
    const first = Number((await evaluate(dc, 'counter', (await frames(dc))[0].id)).result);
    const [bp] = await breakpoints(dc, [{ line: 11, hitCondition: '3' }]);
    assert.ok(bp.verified);
    await stopAfter(dc, 'breakpoint', () => dc.continueRequest({ threadId: 1 }));
    const stack = await frames(dc);
    assert.strictEqual(Number((await evaluate(dc, 'counter', stack[0].id)).result), first + 3);
    const [odd] = await breakpoints(dc, [{ line: 11, condition: 'counter % 2 == 1', hitCondition: '>=1' }]);
    await stopAfter(dc, 'breakpoint', () => dc.continueRequest({ threadId: 1 }));
    const next = await frames(dc);
    assert.strictEqual(Number((await evaluate(dc, 'counter', next[0].id)).result) % 2, 1);
    const [bad] = await breakpoints(dc, [{ line: 11, hitCondition: 'often' }]);
    assert.strictEqual(bad.verified, false);
    assert.match(bad.message, /not a count/);
    assert.ok(odd.verified);
  },

  // An uncaught error stops with its message at the line that raised it; the game runs on after it.
  async error(dc) {
    await within(dc.setExceptionBreakpointsRequest({ filters: ['uncaught'] }), 'setExceptionBreakpoints');
    await dc.configurationDoneRequest();
    const stop = await stopAfter(dc, 'exception', () => evaluate(dc, 'explode = true'));
    assert.match(stop.body.text, /boom at \d+/);
    assert.match(stop.body.text, /stack traceback:/);
    const stack = await frames(dc);
    assert.deepStrictEqual([stack[0].name, stack[0].line], ['Update', 14]);
    await dc.continueRequest({ threadId: 1 });
    await stopAfter(dc, 'breakpoint', () => breakpoints(dc, [{ line: 11 }]));
  },

  // A breakpoint set before a reload stops in the reloaded script (its condition holds only there).
  async reload(dc) {
    const [bp] = await breakpoints(dc, [{ line: 11, condition: 'generation == 2' }]);
    assert.ok(bp.verified);
    await dc.configurationDoneRequest();
    assert.strictEqual((await evaluate(dc, 'generation')).result, '1');
    await stopAfter(dc, 'breakpoint', () => evaluate(dc, 'reload = true'));
    const stack = await frames(dc);
    assert.strictEqual(stack[0].source.path, script);
    assert.strictEqual((await evaluate(dc, 'generation', stack[0].id)).result, '2');
  },

  // Pausing stops at the next script line; leaving while stopped lets the game run on; a second client is refused.
  async pause(dc) {
    await dc.configurationDoneRequest();
    await stopAfter(dc, 'pause', () => dc.pauseRequest({ threadId: 1 }));
    const second = new DebugClient('node', 'unused', 'vantoro');
    await second.start(port);
    await assert.rejects(within(second.initializeRequest({ adapterID: 'vantoro' }), 'the refusal'), /Another debugger is already attached/);
    await breakpoints(dc, [{ line: 5 }]);
    await within(dc.disconnectRequest({}), 'disconnect');
  },
};

(async () => {
  const dc = await connect();
  try {
    await scenarios[scenario](dc);
    if (scenario !== 'pause') await within(dc.disconnectRequest({}), 'disconnect');
    console.log('scenario ' + scenario + ' passed');
    process.exit(0);
  } catch (e) {
    console.error('scenario ' + scenario + ' failed: ' + (e.stack || e));
    process.exit(1);
  }
})();
